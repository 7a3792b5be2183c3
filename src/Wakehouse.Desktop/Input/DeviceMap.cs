/*
 * Translates the engine's key, mouse button, gamepad button and axis values into raylib's, so that
 * RaylibInput can loop over the engine's enums and ask the window about each. Keys and the gamepad
 * go through arrays indexed by the engine's enum value, filled once when the class is initialized;
 * mouse buttons go through a switch. Nothing changes the tables afterwards, so a lookup is one
 * array read.
 */
using Wakehouse.Engine;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Input;

/// <summary>The engine's keys and buttons as the window library names them.</summary>
public static class DeviceMap
{
    private static readonly RL.KeyboardKey[] Keys = BuildKeys();

    /// <summary>
    /// Position is the mapping: the entry at index 2 answers for the engine button whose value is
    /// 2. Reordering the engine's enum without this list swaps buttons silently, and a value past
    /// the end throws IndexOutOfRangeException.
    /// </summary>
    private static readonly RL.GamepadButton[] PadButtons =
    [
        RL.GamepadButton.RightFaceDown,   // A
        RL.GamepadButton.RightFaceRight,  // B
        RL.GamepadButton.RightFaceLeft,   // X
        RL.GamepadButton.RightFaceUp,     // Y
        RL.GamepadButton.LeftTrigger1,
        RL.GamepadButton.RightTrigger1,
        RL.GamepadButton.MiddleLeft,
        RL.GamepadButton.MiddleRight,
        RL.GamepadButton.LeftThumb,
        RL.GamepadButton.RightThumb,
        RL.GamepadButton.LeftFaceUp,
        RL.GamepadButton.LeftFaceDown,
        RL.GamepadButton.LeftFaceLeft,
        RL.GamepadButton.LeftFaceRight,
    ];

    /// <summary>
    /// Indexed by the engine's axis value, so the order here must follow that enum.
    /// </summary>
    private static readonly RL.GamepadAxis[] PadAxes =
    [
        RL.GamepadAxis.LeftX, RL.GamepadAxis.LeftY, RL.GamepadAxis.RightX, RL.GamepadAxis.RightY,
        RL.GamepadAxis.LeftTrigger, RL.GamepadAxis.RightTrigger,
    ];

    public static RL.KeyboardKey ToRaylib(Key key) => Keys[(int)key];

    public static RL.MouseButton ToRaylib(MouseButton button) => button switch
    {
        MouseButton.Left => RL.MouseButton.Left,
        MouseButton.Right => RL.MouseButton.Right,
        MouseButton.Middle => RL.MouseButton.Middle,
        _ => throw new ArgumentOutOfRangeException(nameof(button)),
    };

    public static RL.GamepadButton ToRaylib(GamepadButton button) => PadButtons[(int)button];

    public static RL.GamepadAxis ToRaylib(GamepadAxis axis) => PadAxes[(int)axis];

    private static RL.KeyboardKey[] BuildKeys()
    {
        // An engine key given no entry below keeps the value 0, raylib's null key, instead of
        // failing.
        var map = new RL.KeyboardKey[(int)Key.Count];
        // Letters, digits and function keys are mapped by offset, which needs both enums to run
        // consecutively: Key.C is 2 past Key.A, so it gets KeyboardKey.A + 2.
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = RL.KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[(int)k] = RL.KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = RL.KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = RL.KeyboardKey.Space;
        map[(int)Key.Enter] = RL.KeyboardKey.Enter;
        map[(int)Key.Escape] = RL.KeyboardKey.Escape;
        map[(int)Key.Tab] = RL.KeyboardKey.Tab;
        map[(int)Key.Backspace] = RL.KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = RL.KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = RL.KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = RL.KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = RL.KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = RL.KeyboardKey.LeftAlt;
        map[(int)Key.Up] = RL.KeyboardKey.Up;
        map[(int)Key.Down] = RL.KeyboardKey.Down;
        map[(int)Key.Left] = RL.KeyboardKey.Left;
        map[(int)Key.Right] = RL.KeyboardKey.Right;
        map[(int)Key.Minus] = RL.KeyboardKey.Minus;
        map[(int)Key.Equal] = RL.KeyboardKey.Equal;
        map[(int)Key.KeypadMinus] = RL.KeyboardKey.KpSubtract;
        map[(int)Key.KeypadPlus] = RL.KeyboardKey.KpAdd;
        return map;
    }
}
