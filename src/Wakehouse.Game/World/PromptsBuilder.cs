using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.World;

/// <summary>
/// What a desktop player sees instead of the finger controls: the touch controls kept out of the view until
/// the screen is touched or the settings ask for them, and the key prompts under the crosshair.
/// </summary>
public static class PromptsBuilder
{
    public const string PromptsName = "KeyPrompts";

    /// <summary>
    /// The first line's height as a share of the screen's: low enough that the prompt never hides what it names
    /// (a keypad's bottom row, a safe's door, filling the middle of the view when the hand reaches them), high
    /// enough to stay with the crosshair and over the captions' first lines. A share rather than a distance, so
    /// that it keeps clear of the aimed thing on a taller 4:3 screen as on a 16:9 or 21:9 one.
    /// </summary>
    public const float FirstLineHeight = 0.76f;

    private const float LineSpacing = 58f;
    private const float LineHeight = 52f;

    public static ActionPrompts Build(GameHost host, ControlsBuilder.Controls controls, PlayerHand hand, BedHide hide)
    {
        var touch = controls.Canvas.AddComponent<OnScreenControls>();
        touch.sticks = [controls.Joystick, controls.LookPad];
        touch.buttons = [controls.Hand.SceneObject, controls.Drop.SceneObject, controls.Hide.SceneObject, controls.Pause.SceneObject];

        // the badges on the finger buttons name the keys the player bound
        BindBadge(controls.Hand, PlayerAction.Act);
        BindBadge(controls.Drop, PlayerAction.Drop);

        var group = Widgets.Group(host, controls.Canvas, PromptsName);
        var prompts = group.AddComponent<ActionPrompts>();
        prompts.touch = touch;
        prompts.handButton = hand.handButton;
        prompts.handLabel = hand.handButtonText;
        prompts.dropButton = hand.dropButton;
        prompts.hideButton = controls.Hide.SceneObject;
        prompts.hiding = hide;
        prompts.throwCharge = controls.Canvas.GetComponent<ThrowCharge>();
        prompts.lineSpacing = LineSpacing;
        prompts.handPrompt = Line(host, group, "HandPrompt", 0);
        prompts.dropPrompt = Line(host, group, "DropPrompt", 1);
        prompts.hidePrompt = Line(host, group, "HidePrompt", 2);
        return prompts;
    }

    private static KeyPrompt Line(GameHost host, SceneObject parent, string name, int row)
    {
        var line = host.CreateObject(name, parent);
        line.AddComponent<RectTransform>().Place(new(0.5f, FirstLineHeight), new(0.5f, 0.5f), new(0, row * LineSpacing), new(400, LineHeight));
        var plate = line.AddComponent<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.Color = new Color(0.02f, 0.02f, 0.03f, 0.62f);
        plate.RaycastTarget = false;
        var text = Widgets.Plain(host, line, "Text", "", 40, new(1400, LineHeight), Vector2.Zero, Widgets.TextColor);
        text.Wrap = false;
        var prompt = line.AddComponent<KeyPrompt>();
        prompt.text = text;
        prompt.plate = plate;
        prompt.Hide();
        return prompt;
    }

    private static void BindBadge(Button button, PlayerAction action)
    {
        var badge = button.SceneObject.FindChild("KeyBadge")?.GetComponent<KeyBadge>();
        if (badge != null) badge.action = action;
    }
}
