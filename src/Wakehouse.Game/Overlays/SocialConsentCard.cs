/*
 * Builds a modal yes/no card in code and reports the choice through a callback. Show creates the
 * canvas, shade, panel and buttons, then attaches the component and wires the buttons to Allow and
 * Cancel. Those two, and Escape polled in Update, all end in Answer, which restores the cursor,
 * calls back and destroys the card. OnDestroy covers a card removed without an answer, and the
 * isAnswered flag shared by both paths keeps the callback to a single run.
 */
using System.Globalization;
using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Overlays;

/// <summary>
/// The local social login's question, "Continue as NAME?", over the whole game: Allow signs the player in
/// as the computer's account, Cancel or Esc does not. A card taken down by a scene change counts as a cancel.
/// Whoever asked hears the answer once.
/// </summary>
public sealed class SocialConsentCard : Component
{
    private readonly Action<SocialConsentCard, bool> answered;
    /// <summary>
    /// Cursor state found in Awake, which Answer puts back.
    /// </summary>
    private bool cursorWasCaptured;
    private bool isAnswered;

    private SocialConsentCard(Action<SocialConsentCard, bool> answered, Button allow, Button cancel)
    {
        this.answered = answered;
        AllowButton = allow;
        CancelButton = cancel;
    }

    /// <summary>Puts the question, to continue as <paramref name="accountName"/>, over everything below <paramref name="sortOrder"/>.</summary>
    public static SocialConsentCard Show(GameHost host, string accountName, int sortOrder, Action<SocialConsentCard, bool> answered)
    {
        // Both checks come before the first CreateObject, so a null argument leaves no half-built
        // card in the scene.
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(answered);
        var root = host.CreateObject("SocialConsentCard");
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent(new Canvas { SortOrder = sortOrder });

        var shade = host.CreateObject("Shade", root);
        shade.AddComponent<RectTransform>().Stretch();
        shade.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.85f) });

        var panel = host.CreateObject("Panel", root);
        panel.AddComponent<RectTransform>().Center(new Vector2(1100, 560));
        panel.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, Color = new Color(0.08f, 0.08f, 0.1f, 1f) });

        var title = host.CreateObject("Title", panel);
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.18f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 90));
        title.AddComponent(new Text { TranslationKey = "Social/Title", FontSize = 48, Color = new Color(0.85f, 0.78f, 0.62f) });

        var question = host.CreateObject("Question", panel);
        question.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.45f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 140));
        string template = host.Localization.Translate("Social/ContinueAs");
        // An empty translation falls back to English; with "Ann" as the account name the text
        // becomes "Continue as Ann?".
        if (template.Length == 0) template = "Continue as {0}?";
        question.AddComponent(new Text { Content = string.Format(CultureInfo.InvariantCulture, template, accountName), FontSize = 44 });

        // The anchors 0.3 and 0.7 on the 1100-wide panel put the button centres 440 apart, so the
        // 380-wide buttons leave a gap of 60.
        var allow = MakeButton(host, panel, "Allow", "Social/Allow", new Vector2(0.3f, 0.8f), new Color(0.1f, 0.3f, 0.12f));
        var cancel = MakeButton(host, panel, "Cancel", "Social/Cancel", new Vector2(0.7f, 0.8f), new Color(0.3f, 0.08f, 0.08f));

        var card = new SocialConsentCard(answered, allow, cancel);
        root.AddComponent(card);
        // The listeners are methods of the card, so they can only be added once it has been
        // constructed from the finished buttons.
        allow.OnClick.AddListener(card.Allow);
        cancel.OnClick.AddListener(card.Cancel);
        return card;
    }

    public Button AllowButton { get; }
    public Button CancelButton { get; }
    public bool IsAnswered => isAnswered;

    protected override void Awake()
    {
        // Must be read before the next line releases the cursor, or the earlier state would be
        // lost.
        cursorWasCaptured = Input.CursorCaptured;
        Input.CursorCaptured = false;
    }

    protected override void Update()
    {
        // Repeated each frame, so the pointer is freed again if other code captures it while the
        // question stands.
        Input.CursorCaptured = false;
        if (Input.WasPressed(Key.Escape)) Cancel();
    }

    public void Allow() => Answer(true);

    public void Cancel() => Answer(false);

    private void Answer(bool allowed)
    {
        if (isAnswered) return;
        // Set before the callback and Destroy, so neither a second answer from inside the callback
        // nor OnDestroy reports again.
        isAnswered = true;
        // Restored before the callback runs, so a cursor change made by the callback is not
        // overwritten here.
        Input.CursorCaptured = cursorWasCaptured;
        answered(this, allowed);
        SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        // Already true when the destruction came from Answer; only an unanswered card goes on to
        // report false.
        if (isAnswered) return;
        isAnswered = true;
        answered(this, false);
    }

    private static Button MakeButton(GameHost host, SceneObject parent, string name, string labelKey, Vector2 anchor, Color color)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Place(anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 100));
        var image = obj.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, Color = color });
        var button = obj.AddComponent(new Button { TargetGraphic = image });
        var label = host.CreateObject("Label", obj);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent(new Text { TranslationKey = labelKey, FontSize = 40 });
        return button;
    }
}
