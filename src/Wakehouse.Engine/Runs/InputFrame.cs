using System.Numerics;

namespace Wakehouse.Engine.Runs;

/// <summary>
/// Everything the simulation reads from outside in one frame: the time step, the buttons (keys, mouse and
/// gamepad as one set of bits), the pointer and its motion, the wheel, the sticks and triggers, the device last
/// used and the window's size.
/// </summary>
public struct InputFrame
{
    public const int AxisCount = (int)GamepadAxis.Count;

    /// <summary>Sticks and triggers are read in steps of 1/4096: finer than any pad reports, and a few bits each on disk.</summary>
    public const float AxisSteps = 4096f;

    public float Delta;
    public ulong ButtonsLow;
    public ulong ButtonsHigh;
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float MouseWheel;
    public AxisValues Axes;
    public bool GamepadConnected;
    public InputDevice LastDevice;
    public int ScreenWidth;
    public int ScreenHeight;

    [System.Runtime.CompilerServices.InlineArray(AxisCount)]
    public struct AxisValues
    {
        private float first;
    }

    private const int KeyBits = (int)Key.Count;
    private const int MouseBits = (int)MouseButton.Count;
    private const int PadBits = (int)GamepadButton.Count;

    static InputFrame()
    {
        if (KeyBits + MouseBits + PadBits > 128) throw new InvalidOperationException("the buttons no longer fit 128 bits");
    }

    /// <summary>Reads the state as the input source left it; the sticks are first put on their steps, in the state too.</summary>
    public void Capture(InputState state, float delta, Screen screen)
    {
        Delta = delta;
        ulong low = 0, high = 0;
        int bit = 0;
        for (var k = (Key)0; k < Key.Count; k++, bit++) if (state.IsDown(k)) Set(ref low, ref high, bit);
        for (var b = (MouseButton)0; b < MouseButton.Count; b++, bit++) if (state.IsDown(b)) Set(ref low, ref high, bit);
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++, bit++) if (state.IsDown(b)) Set(ref low, ref high, bit);
        ButtonsLow = low;
        ButtonsHigh = high;
        MousePosition = state.MousePosition;
        MouseDelta = state.MouseDelta;
        MouseWheel = state.MouseWheel;
        for (int a = 0; a < AxisCount; a++)
        {
            float v = Quantize(state.GetAxis((GamepadAxis)a));
            state.SetAxis((GamepadAxis)a, v);
            Axes[a] = v;
        }
        GamepadConnected = state.GamepadConnected;
        LastDevice = state.LastDevice;
        ScreenWidth = screen.Width;
        ScreenHeight = screen.Height;
    }

    /// <summary>Writes this frame into the state, as a device would have.</summary>
    public readonly void Apply(InputState state)
    {
        int bit = 0;
        for (var k = (Key)0; k < Key.Count; k++, bit++) state.SetKey(k, IsSet(bit));
        for (var b = (MouseButton)0; b < MouseButton.Count; b++, bit++) state.SetMouseButton(b, IsSet(bit));
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++, bit++) state.SetGamepadButton(b, IsSet(bit));
        state.MousePosition = MousePosition;
        state.MouseDelta = MouseDelta;
        state.MouseWheel = MouseWheel;
        for (int a = 0; a < AxisCount; a++) state.SetAxis((GamepadAxis)a, Axes[a]);
        state.GamepadConnected = GamepadConnected;
        state.LastDevice = LastDevice;
    }

    private readonly bool IsSet(int bit) => bit < 64 ? (ButtonsLow & (1UL << bit)) != 0 : (ButtonsHigh & (1UL << (bit - 64))) != 0;

    private static void Set(ref ulong low, ref ulong high, int bit)
    {
        if (bit < 64) low |= 1UL << bit;
        else high |= 1UL << (bit - 64);
    }

    /// <summary>An axis on its 1/4096 steps, within -1 and 1; what is not a number reads as 0.</summary>
    public static float Quantize(float v)
    {
        if (float.IsNaN(v)) return 0;
        v = Math.Clamp(v, -1f, 1f);
        return MathF.Round(v * AxisSteps) / AxisSteps;
    }
}
