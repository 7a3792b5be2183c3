using System.Numerics;

namespace Wakehouse.Engine;

/// <summary>Fills the input state once per frame: the desktop's devices, or a test's or bot's script.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>
/// The input of the current frame: keys, mouse, gamepad, with the edges (pressed, released) of this frame.
/// Written by the input source at the start of a frame, read by the game during it.
/// </summary>
public sealed class InputState
{
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] previousKeys = new bool[(int)Key.Count];
    private readonly bool[] mouse = new bool[(int)MouseButton.Count];
    private readonly bool[] previousMouse = new bool[(int)MouseButton.Count];
    private readonly bool[] pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] previousPad = new bool[(int)GamepadButton.Count];
    private readonly float[] axes = new float[(int)GamepadAxis.Count];

    public IInputSource? Source { get; set; }

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Relative mouse motion of this frame in pixels (also while the cursor is captured).</summary>
    public Vector2 MouseDelta { get; set; }

    public float MouseWheel { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>Which device the player used last; hints name its buttons.</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.KeyboardMouse;

    /// <summary>The game asks for the cursor to be captured (playing) or free (menus, pause).</summary>
    public bool CursorCaptured { get; set; }

    public bool IsDown(Key key) => keys[(int)key];
    public bool WasPressed(Key key) => keys[(int)key] && !previousKeys[(int)key];
    public bool WasReleased(Key key) => !keys[(int)key] && previousKeys[(int)key];

    public bool IsDown(MouseButton button) => mouse[(int)button];
    public bool WasPressed(MouseButton button) => mouse[(int)button] && !previousMouse[(int)button];
    public bool WasReleased(MouseButton button) => !mouse[(int)button] && previousMouse[(int)button];

    public bool IsDown(GamepadButton button) => pad[(int)button];
    public bool WasPressed(GamepadButton button) => pad[(int)button] && !previousPad[(int)button];
    public bool WasReleased(GamepadButton button) => !pad[(int)button] && previousPad[(int)button];

    public float GetAxis(GamepadAxis axis) => axes[(int)axis];

    public void SetKey(Key key, bool down) => keys[(int)key] = down;
    public void SetMouseButton(MouseButton button, bool down) => mouse[(int)button] = down;
    public void SetGamepadButton(GamepadButton button, bool down) => pad[(int)button] = down;
    public void SetAxis(GamepadAxis axis, float value) => axes[(int)axis] = value;

    /// <summary>Moves this frame's state into the previous one and asks the source for the new frame.</summary>
    internal void BeginFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(mouse, previousMouse, mouse.Length);
        Array.Copy(pad, previousPad, pad.Length);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
        Source?.Poll(this);
    }

    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(pad);
        Array.Clear(axes);
    }
}

public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
    Touch,
}
