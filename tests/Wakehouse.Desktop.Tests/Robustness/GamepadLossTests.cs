using Wakehouse.Desktop.Input;
using Wakehouse.Engine;

namespace Wakehouse.Desktop.Tests;

/// <summary>A gamepad pulled out while it is held: nothing stays pressed, another pad takes over, and the game plays on.</summary>
[Collection(WindowCollection.Name)]
public sealed class GamepadLossTests(VirtualDisplay display)
{
    [Fact]
    public void A_gamepad_pulled_out_while_held_lets_go_and_another_one_takes_over()
    {
        using var window = new GameWindow(display);
        var pads = new HandPads();
        window.Host.Input.Source = new RaylibInput(pads);
        var input = window.Host.Input;

        // no gamepad at all: the keyboard's prompts
        window.Step(5);
        Assert.False(input.GamepadConnected);
        Assert.Equal(InputDevice.KeyboardMouse, input.LastDevice);

        pads.Plug(0, true);
        pads.Plug(1, true);
        pads.Push(0, 1f);
        pads.Push(1, 0.5f);
        window.Step(5);
        Assert.Equal((true, InputDevice.Gamepad, 1f, true, 0f), Read(input));

        // the first pad goes: the second, still plugged in, is the one read
        pads.Plug(0, false);
        window.Step(5);
        Assert.Equal((true, InputDevice.Gamepad, 0.5f, true, 0f), Read(input));

        // the last one goes while held: everything lets go, and the prompts speak of the keys again
        pads.Plug(1, false);
        window.Step(5);
        Assert.Equal((false, InputDevice.KeyboardMouse, 0f, false, 0f), Read(input));

        window.Step(30);
        Assert.Equal(0, window.Host.ComponentExceptions);
    }

    private static (bool Connected, InputDevice Device, float Forward, bool A, float Trigger) Read(InputState input) =>
        (input.GamepadConnected, input.LastDevice, -input.GetAxis(GamepadAxis.LeftY), input.IsDown(GamepadButton.A), input.GetAxis(GamepadAxis.LeftTrigger));
}
