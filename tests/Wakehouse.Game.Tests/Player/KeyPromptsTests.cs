/*
 * Plays a headless run of the house and reads the lines under the crosshair as a player would see
 * them. The tests change the device last used, the bindings or the touch setting through the host,
 * step it, and check that both the prompts and the keys themselves follow. CarryRedKey brings the
 * player to the state that the throw test needs, with the key in hand.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.Tests.Player;

/// <summary>A desktop player sees the key to press under the crosshair, not finger controls over the view.</summary>
public sealed class KeyPromptsTests
{
    [Fact]
    public void The_prompt_names_the_bound_key_of_the_device_last_used_and_the_rebound_key_does_it()
    {
        using var run = new HouseRun(1);
        var key = run.Item("Red key");
        key.Transform.Position = run.Obj("RedKeySpot1").Transform.Position;
        // The key is left to settle for half a second, and its position is read again afterwards
        // because it may have moved.
        run.Host.Step(30);
        var at = key.Transform.Position;
        run.Bot.WalkTo(new Vector3(at.X, 0, at.Z), 0.75f);
        run.Bot.Aim(key.Transform.Position, "Pick Red key");
        Assert.Equal("[E] Pick Red key", Prompt(run, "HandPrompt"));

        run.Host.Input.LastDevice = InputDevice.Gamepad;
        run.Host.Step();
        Assert.Equal("[A] Pick Red key", Prompt(run, "HandPrompt"));

        run.Host.Input.LastDevice = InputDevice.KeyboardMouse;
        // This map is a separate one over the same settings: the running game has to pick up the
        // new key from the store, without being told and within one step.
        new ActionMap(run.Host.Settings).Bind(PlayerAction.Act, BindingSlot.Primary, InputBinding.Of(Key.F));
        run.Host.Step();
        Assert.Equal("[F] Pick Red key", Prompt(run, "HandPrompt"));

        // the old key does nothing now; the new one picks up
        run.Host.SimulatedInput.Tap(Key.E);
        run.Host.Step(2);
        Assert.False(run.Hand.isHandFull);
        run.Host.SimulatedInput.Tap(Key.F);
        run.Host.Step(2);
        Assert.True(run.Hand.isHandFull);
        Assert.Equal("[G] Drop", Prompt(run, "DropPrompt"));
    }

    [Fact]
    public void The_finger_controls_come_with_a_touch_or_the_setting_and_then_the_buttons_say_it()
    {
        using var run = new HouseRun(1);
        var joystick = run.Obj("Joystick").GetComponent<Image>()!;
        var pause = run.Obj("PauseButton").GetComponent<Image>()!;
        // The Image is what gets switched off; the objects stay, which lets the pause key go on
        // working through its hidden button.
        Assert.False(joystick.Enabled);
        Assert.False(pause.Enabled);

        run.Host.Input.LastDevice = InputDevice.Touch;
        run.Host.Step();
        Assert.True(joystick.Enabled);
        Assert.True(pause.Enabled);

        run.Host.Input.LastDevice = InputDevice.KeyboardMouse;
        run.Host.Step();
        Assert.False(joystick.Enabled);
        // With the mouse and keyboard in use, the setting alone must bring the controls back.
        run.Host.Settings.SetInt(DesktopSettingKeys.TouchControls, 1);
        run.Host.Step();
        Assert.True(joystick.Enabled);
        Assert.True(run.Obj("Joystick").GetComponent<VirtualStick>()!.Enabled);

        // hidden, the pause button still pauses: its key presses it
        run.Host.Settings.SetInt(DesktopSettingKeys.TouchControls, 0);
        run.Host.Step();
        run.Host.SimulatedInput.Tap(Key.P);
        run.Host.Step(2);
        Assert.Equal(0f, run.Host.Time.TimeScale);
    }

    [Fact]
    public void Held_past_a_tap_the_drop_line_says_throw_and_says_drop_again_once_the_item_is_back_in_hand()
    {
        using var run = new HouseRun(1);
        var key = CarryRedKey(run);
        var input = run.Host.SimulatedInput;
        input.Hold(Key.G);
        run.Host.Step();
        // Half the tap time still counts as a tap. The next wait brings the hold to one and a half
        // times the limit, so the line must have changed.
        run.Host.StepSeconds(ThrowCharge.TapSeconds * 0.5f);
        Assert.Equal("[G] Drop", Prompt(run, "DropPrompt"));
        run.Host.StepSeconds(ThrowCharge.TapSeconds);
        Assert.Equal("[G] Throw", Prompt(run, "DropPrompt"));

        input.Release(Key.G);
        run.Host.Step(2);
        Assert.False(run.Hand.isHandFull);
        Assert.Equal("", Prompt(run, "DropPrompt"));

        // The thrown key still carries its speed, which would take it off the spot where it is
        // about to be placed again.
        key.SceneObject.GetComponent<Engine.Physics.RigidBody>()!.Velocity = Vector3.Zero;
        CarryRedKey(run);
        Assert.Equal("[G] Drop", Prompt(run, "DropPrompt"));
    }

    /// <summary>
    /// Picks up with E, so it relies on the default binding of Act. It can be called again after a
    /// throw, since it first moves the key back to its spot.
    /// </summary>
    private static PickableObject CarryRedKey(HouseRun run)
    {
        var key = run.Item("Red key");
        key.Transform.Position = run.Obj("RedKeySpot1").Transform.Position;
        run.Host.Step(30);
        var at = key.Transform.Position;
        run.Bot.WalkTo(new Vector3(at.X, 0, at.Z), 0.75f);
        run.Bot.Aim(key.Transform.Position, "Pick Red key");
        run.Host.SimulatedInput.Tap(Key.E);
        run.Host.Step(2);
        Assert.True(run.Hand.isHandFull);
        return key;
    }

    /// <summary>
    /// A missing or disabled text gives an empty string, so a hidden line compares as "" whatever
    /// words it last held.
    /// </summary>
    private static string Prompt(HouseRun run, string line)
    {
        var prompt = run.Obj(line).GetComponent<KeyPrompt>()!;
        return prompt.text is { Enabled: true } text ? text.Content : "";
    }
}
