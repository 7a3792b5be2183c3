using System.Globalization;
using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Overlays;

/// <summary>
/// The interstitial on screen: a full-screen card with a tip for surviving the house. It counts down on
/// real time, so a paused game cannot trap the player behind it, then lets the Close button, Esc or Enter
/// close it. The close callback runs once, posted to the main thread; whoever showed the card hears once
/// that it ended, closed or taken down with its scene.
/// </summary>
public sealed class InterstitialCard : Component
{
    private readonly Action<InterstitialCard> ended;
    private readonly Button closeButton;
    private readonly Text closeLabel;
    private Action? onClosed;
    private float remaining;
    private int shownSeconds = -1;
    private bool cursorWasCaptured;
    private bool closed;

    private InterstitialCard(Action<InterstitialCard> ended, Button closeButton, Text closeLabel, float closeDelay, Action? onClosed)
    {
        this.ended = ended;
        this.closeButton = closeButton;
        this.closeLabel = closeLabel;
        this.onClosed = onClosed;
        remaining = closeDelay;
    }

    /// <summary>Puts the card with tip number <paramref name="tip"/> over everything below <paramref name="sortOrder"/>.</summary>
    public static InterstitialCard Show(GameHost host, int tip, int sortOrder, float closeDelay, Action? onClosed, Action<InterstitialCard> ended)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(ended);
        var root = host.CreateObject("InterstitialCard");
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent(new Canvas { SortOrder = sortOrder });

        var panel = host.CreateObject("Panel", root);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent(new Image { Color = new Color(0.03f, 0.03f, 0.04f, 1f) });

        var title = host.CreateObject("Title", root);
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.22f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400, 120));
        title.AddComponent(new Text { TranslationKey = "Ads/Title", FontSize = 64, Color = new Color(0.85f, 0.78f, 0.62f) });

        var tipText = host.CreateObject("Tip", root);
        tipText.AddComponent<RectTransform>().Center(new Vector2(1400, 420), new Vector2(0, -20));
        tipText.AddComponent(new Text { TranslationKey = "Ads/Tip" + tip.ToString(CultureInfo.InvariantCulture), FontSize = 44, Color = new Color(0.92f, 0.92f, 0.9f) });

        var close = host.CreateObject("Close", root);
        close.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.82f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 100));
        var closeImage = close.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, Color = new Color(0.35f, 0.08f, 0.08f) });
        var button = close.AddComponent(new Button { Interactable = false, TargetGraphic = closeImage });

        var label = host.CreateObject("Label", close);
        label.AddComponent<RectTransform>().Stretch();
        var labelText = label.AddComponent(new Text { FontSize = 40 });

        var card = new InterstitialCard(ended, button, labelText, closeDelay, onClosed);
        root.AddComponent(card);
        button.OnClick.AddListener(card.Close);
        return card;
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
        ended(this);
        SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (closed) return;
        // A scene change took the card down: the one who asked for it is gone with the old scene.
        closed = true;
        onClosed = null;
        ended(this);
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
