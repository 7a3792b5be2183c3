/*
 * Drives the hand and drop buttons through simulated keyboard, mouse and gamepad input. Each test
 * builds a hand scene with the key bindings wired to both buttons, taps one input, steps the host
 * and reads whether the hand is full. An item must be in view, or already carried, before the tap,
 * since the keys act on what the buttons offer at that moment.
 */
using Wakehouse.Engine;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.Tests;

public class HandButtonKeysTests
{
    public enum Press { E, LeftMouse, LeftMouseOverTheInterface, PadA, G, RightMouse, PadB }

    /// <summary>
    /// The throw charge gets the same hand and drop button as the key bindings, so a tap on a drop
    /// key and a press of the on-screen button act on one carried item.
    /// </summary>
    private static HandScene Scene()
    {
        var scene = new HandScene();
        var keys = scene.HandButton.SceneObject.Parent!.AddComponent<HandButtonKeys>();
        keys.handButton = scene.HandButton;
        keys.dropButton = scene.DropButton;
        keys.throwCharge = keys.SceneObject.AddComponent<ThrowCharge>();
        keys.throwCharge.hand = scene.Hand;
        keys.throwCharge.dropButton = scene.DropButton;
        return scene;
    }

    private static void Do(HandScene scene, Press press)
    {
        var input = scene.Host.SimulatedInput;
        // A captured cursor means the mouse steers the game. Only the over-the-interface case
        // releases it, and the same left click must then leave the item alone.
        scene.Host.Input.CursorCaptured = press != Press.LeftMouseOverTheInterface;
        switch (press)
        {
            case Press.E: input.Tap(Key.E); break;
            case Press.G: input.Tap(Key.G); break;
            case Press.LeftMouse or Press.LeftMouseOverTheInterface: input.Tap(MouseButton.Left); break;
            case Press.RightMouse: input.Tap(MouseButton.Right); break;
            case Press.PadA: input.Tap(GamepadButton.A); break;
            case Press.PadB: input.Tap(GamepadButton.B); break;
        }
        // down, then up: the drop keys act when they come up, a tap being a drop and a hold a throw
        scene.Host.Step(2);
    }

    [Theory]
    [InlineData(Press.E, true)]
    [InlineData(Press.LeftMouse, true)]
    [InlineData(Press.PadA, true)]
    [InlineData(Press.LeftMouseOverTheInterface, false)]
    [InlineData(Press.G, false)]
    public void The_keys_of_the_hand_button_pick_up_what_it_offers(Press press, bool picked)
    {
        using var scene = Scene();
        scene.Item("Bottle", 5, HandScene.Ahead(1f));
        // The hand needs a step to find the bottle; without it the tap would come while nothing is
        // offered.
        scene.Host.Step();
        Do(scene, press);
        Assert.Equal(picked, scene.Hand.isHandFull);
    }

    /// <summary>
    /// E is the counter-case: it belongs to the hand button and must not make the hand let go.
    /// </summary>
    [Theory]
    [InlineData(Press.G, true)]
    [InlineData(Press.RightMouse, true)]
    [InlineData(Press.PadB, true)]
    [InlineData(Press.E, false)]
    public void The_keys_of_the_drop_button_throw_the_carried_item(Press press, bool dropped)
    {
        using var scene = Scene();
        scene.Carry(scene.Item("Bottle", 5, HandScene.Ahead(1f)));
        scene.Item("Far", 5, HandScene.Ahead(5f));
        Do(scene, press);
        Assert.Equal(!dropped, scene.Hand.isHandFull);
    }

    [Fact]
    public void A_key_pressed_while_the_hand_offers_nothing_does_nothing()
    {
        using var scene = Scene();
        Do(scene, Press.E);
        Do(scene, Press.G);
        Assert.False(scene.Hand.isHandFull);
        // The hand would be empty even if a handler had thrown, so the exception count is checked
        // as well.
        Assert.Equal(0, scene.Host.ComponentExceptions);
    }
}
