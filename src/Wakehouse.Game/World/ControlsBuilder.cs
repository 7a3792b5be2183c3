/*
 * Builds the heads-up canvas for play and returns its parts in a Controls record. Build creates
 * the canvas, then adds the crosshair, the two sticks, four round buttons, the timer and the
 * notice, using Stick and RoundButton for the repeated shapes. No click handlers are attached
 * here, so whoever receives the record has to connect the buttons and sticks. Offsets count from
 * an anchor corner with Y growing downwards, so (0, 1) is the bottom left and a negative Y moves
 * up.
 */
using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Player;
using Wakehouse.Game.Progress;

namespace Wakehouse.Game.World;

/// <summary>
/// The on-screen controls "ControllerCanvas": hand, drop, hide and pause buttons, the joystick and look
/// pad for mouse or touch, the run timer's display and the experience notice.
/// </summary>
public static class ControlsBuilder
{
    /// <summary>
    /// Group sits on the canvas object itself, so it governs the controls as a whole, including
    /// things added to the canvas later such as the day counter.
    /// </summary>
    public sealed record Controls(SceneObject Canvas, CanvasGroup Group, VirtualStick Joystick, VirtualStick LookPad,
        Button Hand, Button Drop, Button Hide, Button Pause, Text Timer, TextFader ExperienceNotice);

    public static Controls Build(GameHost host)
    {
        var canvas = Widgets.Canvas(host, "ControllerCanvas", UiLayers.Hud);
        var group = canvas.AddComponent<CanvasGroup>();

        var crosshair = host.CreateObject("Crosshair", canvas);
        crosshair.AddComponent<RectTransform>().Center(new(10, 10));
        var dot = crosshair.AddComponent<Image>();
        dot.Shape = ImageShape.Circle;
        dot.Color = new Color(0.9f, 0.88f, 0.8f, 0.55f);
        // The dot lies in the middle of the screen and must not catch presses meant for what is
        // behind it.
        dot.RaycastTarget = false;

        var joystick = Stick(host, canvas, "Joystick", new(0, 1), new(230, -230), false);
        var lookPad = Stick(host, canvas, "LookPad", new(1, 1), new(-460, -250), true);

        var hand = RoundButton(host, canvas, "HandButton", "Controls/Hand", new(1, 1), new(-150, -330), 130);
        var drop = RoundButton(host, canvas, "DropButton", "Controls/Drop", new(1, 1), new(-150, -170), 110);
        // This disc shares some space with the look pad: the pad spans -640 to -280 across and
        // -430 to -70 down, the button -355 to -245 and -175 to -65. Check both when moving
        // either.
        var hide = RoundButton(host, canvas, "HideButton", "Controls/Hide", new(1, 1), new(-300, -120), 110);
        var pause = RoundButton(host, canvas, "PauseButton", "Controls/Pause", new(1, 0), new(-90, 90), 100);
        // Drop and hide start inactive and stay out of sight until other code activates them.
        drop.SceneObject.SetActive(false);
        hide.SceneObject.SetActive(false);

        // the win page hides the timer's holder; the tutorial hides the timer itself
        var holder = Widgets.Group(host, canvas, "TimerHolder");
        var timer = Widgets.Plain(host, holder, "Timer", host.Localization.Translate("InGameUI/Time") + ":00.00.00", 40, new(420, 60), Vector2.Zero, Widgets.TextColor);
        // Replaces the placement given to Plain: anchored and pivoted at the top centre, 50 below
        // the edge.
        timer.RectTransform!.Place(new(0.5f, 0), new(0.5f, 0), new(0, 50), new(420, 60));
        timer.SceneObject.AddComponent<VekTimer>();

        var notice = Widgets.Plain(host, canvas, "ExperienceNotice", "", 56, new(500, 80), Vector2.Zero, new Color(0.95f, 0.85f, 0.45f));
        // Centred 160 above the middle and 80 high, so it ends 120 above the crosshair. Its text
        // starts empty and shows nothing until it is set.
        notice.RectTransform!.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -160), new(500, 80));
        var fader = notice.SceneObject.AddComponent<TextFader>();

        return new Controls(canvas, group, joystick, lookPad, hand, drop, hide, pause, timer, fader);
    }

    /// <summary>
    /// Makes either kind of stick: a round joystick with a knob, or a larger, rounded look pad
    /// whose Knob is left unset.
    /// </summary>
    private static VirtualStick Stick(GameHost host, SceneObject canvas, string name, Vector2 anchor, Vector2 offset, bool lookPad)
    {
        var obj = host.CreateObject(name, canvas);
        float size = lookPad ? 360 : 300;
        obj.AddComponent<RectTransform>().Place(anchor, new(0.5f, 0.5f), offset, new(size, size));
        var ring = obj.AddComponent<Image>();
        ring.Shape = lookPad ? ImageShape.RoundedRectangle : ImageShape.Circle;
        ring.Color = new Color(0.8f, 0.78f, 0.72f, 0.08f);
        ring.Outline = new Color(0.8f, 0.78f, 0.72f, 0.25f);
        var stick = obj.AddComponent<VirtualStick>();
        stick.IsLookPad = lookPad;
        if (!lookPad)
        {
            var knob = host.CreateObject("Knob", obj);
            stick.Knob = knob.AddComponent<RectTransform>().Center(new(110, 110));
            var knobImage = knob.AddComponent<Image>();
            knobImage.Shape = ImageShape.Circle;
            knobImage.Color = new Color(0.8f, 0.78f, 0.72f, 0.22f);
            // Lets a press on the knob reach the ring beneath, whose object carries the
            // VirtualStick.
            knobImage.RaycastTarget = false;
        }
        return stick;
    }

    /// <summary>
    /// Restyles a standard button into a disc. It relies on Widgets.Button supplying an Image and a
    /// child named "Label".
    /// </summary>
    private static Button RoundButton(GameHost host, SceneObject canvas, string name, string key, Vector2 anchor, Vector2 offset, float size)
    {
        var button = Widgets.Button(host, canvas, name, key, new(size, size), Vector2.Zero);
        button.SceneObject.GetComponent<RectTransform>()!.Place(anchor, new(0.5f, 0.5f), offset, new(size, size));
        var plate = button.SceneObject.GetComponent<Image>()!;
        plate.Shape = ImageShape.Circle;
        plate.Color = new Color(0.08f, 0.07f, 0.07f, 0.6f);
        var label = button.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        // Lettering scales with the disc: a size of 130 gives 31.2, and 100 gives 24.
        label.FontSize = size * 0.24f;
        // "Esconderse" and "Verstecken" are drawn a little smaller to fit their disc
        label.Wrap = false;
        label.ShrinkToFit = true;
        label.RectTransform!.Stretch(size * 0.1f);
        return button;
    }
}
