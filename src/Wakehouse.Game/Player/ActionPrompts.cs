using Wakehouse.Engine.UI;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.Player;

/// <summary>
/// With the touch controls away, the prompts under the crosshair say what the hand offers and which key
/// does it, "[E] Pick Red key", and likewise the drop and the hiding place while they apply. The key is
/// the one the player bound, or the gamepad's button once the gamepad was the last thing used. While the drop
/// key is held past a tap the drop line says what letting go will do: throw.
/// </summary>
[ExecutionOrder(30)]
public sealed class ActionPrompts : Component
{
    public const string DropKey = "Controls/Drop";
    public const string ThrowKey = "InGameUI/throw";
    public const string HideKey = "Controls/Hide";
    public const string ComeOutKey = "Controls/Unhide";

    // set with the scene
    public OnScreenControls? touch;
    public SceneObject? handButton;
    public Text? handLabel;
    public SceneObject? dropButton;
    public SceneObject? hideButton;
    public BedHide? hiding;
    public KeyPrompt? handPrompt;
    public KeyPrompt? dropPrompt;
    public KeyPrompt? hidePrompt;
    public ThrowCharge? throwCharge;
    public float lineSpacing = 58f;

    private ActionMap? keys;
    private int row;

    protected override void Awake() => keys = new ActionMap(Settings);

    protected override void Update()
    {
        bool keyboardPlay = touch is not { Shown: true };
        row = 0;
        Line(handPrompt, keyboardPlay && handButton is { ActiveSelf: true } && handLabel is { Chars.Length: > 0 },
            PlayerAction.Act, handLabel != null ? handLabel.Chars : default);
        Line(dropPrompt, keyboardPlay && dropButton is { ActiveSelf: true }, PlayerAction.Drop,
            Localization.Translate(throwCharge is { IsWindingUp: true } ? ThrowKey : DropKey));
        Line(hidePrompt, keyboardPlay && hideButton is { ActiveSelf: true }, PlayerAction.Hide,
            Localization.Translate(hiding is { hid: true } ? ComeOutKey : HideKey));
    }

    private void Line(KeyPrompt? prompt, bool applies, PlayerAction action, ReadOnlySpan<char> label)
    {
        if (prompt == null) return;
        if (!applies || keys == null)
        {
            prompt.Hide();
            return;
        }
        prompt.Show(KeyName(action), label);
        // the lines that apply close up under the first, so the hiding place's line alone is not left far below
        prompt.PlaceBelowFirst(row++ * lineSpacing);
    }

    private string KeyName(PlayerAction action) =>
        Input.LastDevice == InputDevice.Gamepad && keys!.Pad(action) < GamepadButton.Count
            ? KeyNames.Of(keys.Pad(action), Localization)
            : KeyNames.Of(keys!.PromptKey(action), Localization);
}
