namespace Wakehouse.Game.Platform;

/// <summary>The advertising package: full-screen interstitials between runs and the player's consent.</summary>
public interface IAdvertising
{
    void Initialize();

    /// <summary>Kept by the package itself; the game never reads it back.</summary>
    void GrantConsent(bool consent);

    bool IsInterstitialReady { get; }

    /// <summary>Shows an interstitial; <paramref name="onClosed"/> runs once, on the main thread, after it has closed.</summary>
    void ShowInterstitial(Action onClosed);
}
