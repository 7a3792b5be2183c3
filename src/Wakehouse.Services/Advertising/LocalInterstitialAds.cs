using Wakehouse.Game.Overlays;
using Wakehouse.Game.Platform;

namespace Wakehouse.Services.Advertising;

/// <summary>
/// Interstitials that need no network: the game's card with a tip for surviving the house, in the
/// player's language. The card can be closed once it has been up for a few seconds; the next one is
/// ready a while of real time after it closed, so the player is not shown one before every run.
/// </summary>
public sealed class LocalInterstitialAds : IAdvertising
{
    public const string ConsentKey = "ads_consent";
    public const float DefaultCloseDelaySeconds = 3f;
    public const float DefaultReloadSeconds = 90f;
    public const int TipCount = 6;

    /// <summary>Above every canvas of the game, so the card covers the menu and the house alike.</summary>
    public const int CardSortOrder = 10_000;

    private readonly GameHost host;
    private bool initialized;
    private float readyAt;
    private InterstitialCard? showing;
    private int nextTip;

    public LocalInterstitialAds(GameHost host, float closeDelaySeconds = DefaultCloseDelaySeconds, float reloadSeconds = DefaultReloadSeconds)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        CloseDelaySeconds = closeDelaySeconds;
        ReloadSeconds = reloadSeconds;
        nextTip = System.Random.Shared.Next(TipCount);
    }

    public float CloseDelaySeconds { get; }
    public float ReloadSeconds { get; }

    /// <summary>The card on screen, if any.</summary>
    public InterstitialCard? Showing => showing;

    /// <summary>The consent the player last gave; false until they gave one.</summary>
    public bool HasConsent => host.Settings.GetInt(ConsentKey) == 1;

    public bool IsInterstitialReady => initialized && showing == null && host.Time.UnscaledNow >= readyAt;

    /// <summary>The card's texts ship with the game, so it is loaded as soon as the package starts.</summary>
    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        readyAt = host.Time.UnscaledNow;
    }

    public void GrantConsent(bool consent) => host.Settings.SetInt(ConsentKey, consent ? 1 : 0);

    public void ShowInterstitial(Action? onClosed)
    {
        if (!IsInterstitialReady)
        {
            // Whoever asked waits for the close before going on: tell them at once that nothing was shown.
            if (onClosed != null) host.MainThread.Post(onClosed);
            return;
        }
        int tip = nextTip;
        nextTip = (nextTip + 1) % TipCount;
        showing = InterstitialCard.Show(host, tip, CardSortOrder, CloseDelaySeconds, onClosed, CardEnded);
    }

    private void CardEnded(InterstitialCard card)
    {
        if (showing != card) return;
        showing = null;
        readyAt = host.Time.UnscaledNow + ReloadSeconds;
    }
}
