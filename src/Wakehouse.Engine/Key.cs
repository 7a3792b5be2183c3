/*
 * Names the keys, mouse buttons, gamepad buttons and axes whose numeric values InputState uses as
 * array indices. Values run from 0 without gaps and Count, kept last, sizes the matching array, so
 * a new member must go before it.
 */
namespace Wakehouse.Engine;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // the - and = (+) keys of the main block and of the number pad
    Minus, Equal, KeypadMinus, KeypadPlus,
    Count,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
    Count,
}

public enum GamepadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    Count,
}

public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
    Count,
}
