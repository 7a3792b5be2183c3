using System.Numerics;
using Wakehouse.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Wakehouse.Desktop.Input;

/// <summary>
/// Reads the keyboard, the mouse and the first gamepad plugged in into the engine's input state. A gamepad
/// pulled out lets go of everything it held, and another one still plugged in takes over.
/// </summary>
public sealed class RaylibInput(IGamepads? gamepads = null) : IInputSource
{
    /// <summary>Stick travel below this is drift, not the player.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>How many gamepads the window library follows.</summary>
    public const int MaxGamepads = 4;

    private readonly IGamepads pads = gamepads ?? new RaylibGamepads();
    private bool cursorCaptured;
    private bool skipNextDelta;

    public void Poll(InputState state)
    {
        ApplyCursorCapture(state.CursorCaptured);

        bool keyboardMouseUsed = false;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            bool down = IsKeyDown(DeviceMap.ToRaylib(k));
            if (down && !state.IsDown(k)) keyboardMouseUsed = true;
            state.SetKey(k, down);
        }
        for (var b = MouseButton.Left; b < MouseButton.Count; b++)
        {
            bool down = IsMouseButtonDown(DeviceMap.ToRaylib(b));
            if (down && !state.IsDown(b)) keyboardMouseUsed = true;
            state.SetMouseButton(b, down);
        }

        state.MousePosition = GetMousePosition();
        // The first delta after the cursor is grabbed or let go is the jump to or from the window centre. A free
        // pointer's motion is the interface's, not a look: the window's very first frames report the jump from
        // the corner to where the pointer is, which would turn the view before the player has touched anything.
        var moved = GetMouseDelta();
        var delta = skipNextDelta || !cursorCaptured ? Vector2.Zero : moved;
        skipNextDelta = false;
        state.MouseDelta = delta;
        state.MouseWheel = GetMouseWheelMove();
        if (moved != Vector2.Zero || state.MouseWheel != 0) keyboardMouseUsed = true;

        bool padUsed = PollGamepad(state);
        if (padUsed) state.LastDevice = InputDevice.Gamepad;
        // with no gamepad left the prompts speak of the keys again
        else if (keyboardMouseUsed || !state.GamepadConnected) state.LastDevice = InputDevice.KeyboardMouse;
    }

    private int FirstPlugged()
    {
        for (int pad = 0; pad < MaxGamepads; pad++)
            if (pads.IsAvailable(pad)) return pad;
        return -1;
    }

    private bool PollGamepad(InputState state)
    {
        int pad = FirstPlugged();
        bool connected = pad >= 0;
        state.GamepadConnected = connected;
        bool used = false;
        for (var b = GamepadButton.A; b < GamepadButton.Count; b++)
        {
            bool down = connected && pads.IsButtonDown(pad, DeviceMap.ToRaylib(b));
            if (down && !state.IsDown(b)) used = true;
            state.SetGamepadButton(b, down);
        }
        for (var a = GamepadAxis.LeftX; a < GamepadAxis.Count; a++)
        {
            float v = connected ? pads.Axis(pad, DeviceMap.ToRaylib(a)) : 0f;
            // Triggers rest at -1 and travel to 1; the engine reads them from 0 to 1.
            if (a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) v = connected ? (v + 1f) * 0.5f : 0f;
            if (MathF.Abs(v) < StickDeadZone) v = 0f;
            if (v != 0f) used = true;
            state.SetAxis(a, v);
        }
        return used;
    }

    private void ApplyCursorCapture(bool captured)
    {
        if (captured == cursorCaptured) return;
        cursorCaptured = captured;
        if (captured) DisableCursor();
        else EnableCursor();
        skipNextDelta = true;
    }
}
