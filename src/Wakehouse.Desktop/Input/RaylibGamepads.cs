/*
 * Forwards gamepad queries straight to raylib, keeping no state, so RaylibInput sees raw axis
 * values and applies trigger scaling and the dead zone itself.
 */
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Input;

/// <summary>The window's own gamepads.</summary>
public sealed class RaylibGamepads : IGamepads
{
    public bool IsAvailable(int pad) => IsGamepadAvailable(pad);
    public bool IsButtonDown(int pad, RL.GamepadButton button) => IsGamepadButtonDown(pad, button);
    public float Axis(int pad, RL.GamepadAxis axis) => GetGamepadAxisMovement(pad, axis);
}
