using RL = Raylib_cs;
using Color = Wakehouse.Engine.Color;

namespace Wakehouse.Desktop.Rendering;

public static class ColorConvert
{
    /// <summary>Bytes for the window library; tints that brighten past white stop at white.</summary>
    public static RL.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float x) => (byte)MathF.Round(Math.Clamp(x, 0f, 1f) * 255f);
}
