using System.Numerics;
using Wakehouse.Engine;
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Wakehouse.Desktop.Input;

/// <summary>
/// Reads the keyboard, the mouse and the first gamepad plugged in into the engine's input state. A gamepad
/// pulled out lets go of everything it held, and another one still plugged in takes over. A finger on the
/// screen makes touch the last device used, so the on-screen controls come; the window library reports the
/// mouse as a touch point too, so only a point away from the pointer, or more than one, is a finger.
/// </summary>
public sealed class RaylibInput(IGamepads? gamepads = null, ITouchPoints? touchPoints = null) : IInputSource
{
    /// <summary>A touch point this close to the pointer is the mouse itself.</summary>
    public const float MouseTouchSlack = 2f;

    /// <summary>Stick travel below this is drift, not the player.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>How many gamepads the window library follows.</summary>
    public const int MaxGamepads = 4;

    private readonly IGamepads pads = gamepads ?? new RaylibGamepads();
    private readonly ITouchPoints touches = touchPoints ?? new RaylibTouchPoints();
    private bool cursorCaptured;
    private bool skipNextDelta;
    // Until the window first hears where the pointer is, the window library's last position is the corner: the
    // first report is a jump from there (half the window at once when a run starts under the player's hand).
    private bool pointerKnown;

    public void Poll(InputState state)
    {
        ApplyCursorCapture(state.CursorCaptured);

        bool keyboardUsed = false;
        bool mouseUsed = false;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            bool down = IsKeyDown(DeviceMap.ToRaylib(k));
            if (down && !state.IsDown(k)) keyboardUsed = true;
            state.SetKey(k, down);
        }
        for (var b = MouseButton.Left; b < MouseButton.Count; b++)
        {
            bool down = IsMouseButtonDown(DeviceMap.ToRaylib(b));
            if (down && !state.IsDown(b)) mouseUsed = true;
            state.SetMouseButton(b, down);
        }

        state.MousePosition = GetMousePosition();
        // The first delta after the cursor is grabbed or let go is the jump to or from the window centre.
        var delta = skipNextDelta || !pointerKnown ? Vector2.Zero : GetMouseDelta();
        skipNextDelta = false;
        if (state.MousePosition != Vector2.Zero) pointerKnown = true;
        state.MouseDelta = delta;
        state.MouseWheel = GetMouseWheelMove();
        if (delta != Vector2.Zero || state.MouseWheel != 0) mouseUsed = true;

        bool padUsed = PollGamepad(state);
        // a finger also moves and presses the pointer: that is the finger, not a mouse
        bool touched = IsFinger(touches, state.MousePosition);
        if (padUsed) state.LastDevice = InputDevice.Gamepad;
        else if (touched) state.LastDevice = InputDevice.Touch;
        else if (keyboardUsed || mouseUsed) state.LastDevice = InputDevice.KeyboardMouse;
        // with no gamepad left the prompts speak of the keys again
        else if (!state.GamepadConnected && state.LastDevice == InputDevice.Gamepad) state.LastDevice = InputDevice.KeyboardMouse;
    }

    /// <summary>More than one point, or one away from the pointer, is a finger on the screen.</summary>
    public static bool IsFinger(ITouchPoints touches, Vector2 pointer)
    {
        int count = touches.Count;
        if (count > 1) return true;
        return count == 1 && Vector2.Distance(touches.Position(0), pointer) > MouseTouchSlack;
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
