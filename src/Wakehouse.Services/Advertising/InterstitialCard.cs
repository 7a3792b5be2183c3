using System.Globalization;
using Wakehouse.Engine.UI;

namespace Wakehouse.Services;

/// <summary>
/// The interstitial on screen. It counts down on real time, so a paused game cannot trap the player
/// behind it, then lets the Close button, Esc or Enter close it. The close callback runs once, posted to
/// the main thread.
/// </summary>
public sealed class InterstitialCard : Component
{
    private readonly LocalInterstitialAds owner;
    private readonly Button closeButton;
    private readonly Text closeLabel;
    private Action? onClosed;
    private float remaining;
    private int shownSeconds = -1;
    private bool cursorWasCaptured;
    private bool closed;

    internal InterstitialCard(LocalInterstitialAds owner, Button closeButton, Text closeLabel, float closeDelay, Action? onClosed)
    {
        this.owner = owner;
        this.closeButton = closeButton;
        this.closeLabel = closeLabel;
        this.onClosed = onClosed;
        remaining = closeDelay;
    }

    public bool CanClose => remaining <= 0f;
    public bool IsClosed => closed;
    public Button CloseButton => closeButton;

    protected override void Awake()
    {
        cursorWasCaptured = Input.CursorCaptured;
        Input.CursorCaptured = false;
        RefreshLabel();
    }

    protected override void Update()
    {
        // The house may capture the cursor for play while the card is up; the player needs it to close.
        Input.CursorCaptured = false;
        if (remaining > 0f)
        {
            remaining -= Time.UnscaledDeltaTime;
            RefreshLabel();
            return;
        }
        if (Input.WasPressed(Key.Escape) || Input.WasPressed(Key.Enter)) Close();
    }

    /// <summary>Closes the card once the countdown is over; earlier it does nothing.</summary>
    public void Close()
    {
        if (closed || !CanClose) return;
        closed = true;
        Input.CursorCaptured = cursorWasCaptured;
        var callback = onClosed;
        onClosed = null;
        if (callback != null) Host.MainThread.Post(callback);
        owner.CardEnded(this);
        SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (closed) return;
        // A scene change took the card down: the one who asked for it is gone with the old scene.
        closed = true;
        onClosed = null;
        owner.CardEnded(this);
        Log.Info("The interstitial ended with its scene before it was closed");
    }

    private void RefreshLabel()
    {
        if (remaining <= 0f)
        {
            if (shownSeconds == 0) return;
            shownSeconds = 0;
            closeButton.Interactable = true;
            closeLabel.Content = Localization.Translate("Ads/Close");
            return;
        }
        int seconds = (int)MathF.Ceiling(remaining);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        string template = Localization.Translate("Ads/CloseIn");
        closeLabel.Content = template.Length == 0
            ? seconds.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, template, seconds);
    }
}
