using Wakehouse.Desktop.Input;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Tests;

/// <summary>Gamepads a test plugs in, holds and pulls out: this machine has none the window library could see.</summary>
public sealed class HandPads : IGamepads
{
    private readonly bool[] plugged = new bool[RaylibInput.MaxGamepads];
    private readonly float[,] axes = new float[RaylibInput.MaxGamepads, 6];
    private readonly bool[,] buttons = new bool[RaylibInput.MaxGamepads, 32];

    public void Plug(int pad, bool on) => plugged[pad] = on;

    /// <summary>Holds A and pushes the left stick forward, with the triggers at rest as a real pad reports them.</summary>
    public void Push(int pad, float forward)
    {
        axes[pad, (int)RL.GamepadAxis.LeftY] = -forward;
        axes[pad, (int)RL.GamepadAxis.LeftTrigger] = -1f;
        axes[pad, (int)RL.GamepadAxis.RightTrigger] = -1f;
        buttons[pad, (int)RL.GamepadButton.RightFaceDown] = forward != 0;
    }

    public bool IsAvailable(int pad) => plugged[pad];
    public bool IsButtonDown(int pad, RL.GamepadButton button) => plugged[pad] && buttons[pad, (int)button];

    // a library that still answers for a pad it lost would keep the last stick position; the reader must not ask
    public float Axis(int pad, RL.GamepadAxis axis) => axes[pad, (int)axis];
}
