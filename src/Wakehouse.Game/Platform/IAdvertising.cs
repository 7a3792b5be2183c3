namespace Wakehouse.Game.Platform;

/// <summary>
/// The advertising package: interstitials shown between parts of the game. Everything it reports back
/// arrives on the engine's main thread.
/// </summary>
public interface IAdvertising
{
    /// <summary>Starts the package; until then no interstitial is ready.</summary>
    void Initialize();

    /// <summary>Records the player's advertising consent; the package keeps it itself.</summary>
    void GrantConsent(bool consent);

    /// <summary>True when <see cref="ShowInterstitial"/> would show one now.</summary>
    bool IsInterstitialReady { get; }

    /// <summary>
    /// Shows an interstitial. <paramref name="onClosed"/> runs exactly once, on the main thread, after it has
    /// closed; also when none could be shown, so that whoever waits for it goes on.
    /// </summary>
    void ShowInterstitial(Action? onClosed);
}
