using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Scene;

/// <summary>
/// What a desktop player sees instead of the finger controls: the touch controls kept out of the view until
/// the screen is touched or the settings ask for them, and the key prompts under the crosshair.
/// </summary>
public static class PromptsBuilder
{
    public const string PromptsName = "KeyPrompts";

    /// <summary>Below the crosshair, clear of it and of the carried item low on the right.</summary>
    private const float FirstLineY = 120f;
    private const float LineSpacing = 66f;

    public static ActionPrompts Build(GameHost host, ControlsBuilder.Controls controls, PlayerHand hand, BedHide hide)
    {
        var touch = controls.Canvas.AddComponent<OnScreenControls>();
        touch.sticks = [controls.Joystick, controls.LookPad];
        touch.buttons = [controls.Hand.SceneObject, controls.Drop.SceneObject, controls.Hide.SceneObject, controls.Pause.SceneObject];

        // the badges on the finger buttons name the keys the player bound
        BindBadge(controls.Hand, PlayerAction.Act);
        BindBadge(controls.Drop, PlayerAction.Drop);

        var group = UiKit.Group(host, controls.Canvas, PromptsName);
        var prompts = group.AddComponent<ActionPrompts>();
        prompts.touch = touch;
        prompts.handButton = hand.handButton;
        prompts.handLabel = hand.handButtonText;
        prompts.dropButton = hand.dropButton;
        prompts.hideButton = controls.Hide.SceneObject;
        prompts.hiding = hide;
        prompts.handPrompt = Line(host, group, "HandPrompt", 0);
        prompts.dropPrompt = Line(host, group, "DropPrompt", 1);
        prompts.hidePrompt = Line(host, group, "HidePrompt", 2);
        return prompts;
    }

    private static KeyPrompt Line(GameHost host, SceneObject parent, string name, int row)
    {
        var line = host.CreateObject(name, parent);
        line.AddComponent<RectTransform>().Center(new(400, 60), new(0, FirstLineY + row * LineSpacing));
        var plate = line.AddComponent<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.Color = new Color(0.02f, 0.02f, 0.03f, 0.62f);
        plate.RaycastTarget = false;
        var text = UiKit.Plain(host, line, "Text", "", 40, new(1400, 60), Vector2.Zero, UiKit.TextColor);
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
