using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// Darkened edges over the 3D view: the eye is drawn to the middle and the corners of a room feel further
/// away than they are. One small soft texture, made once and stretched over the window.
/// </summary>
public sealed unsafe class Vignette : IDisposable
{
    private const int Size = 128;

    /// <summary>How dark the very corners get, 0 to 1.</summary>
    public const float CornerDarkness = 0.6f;

    private readonly RL.Texture2D texture;

    public Vignette()
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float alpha = Alpha((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
                pixels[(y * Size + x) * 4 + 3] = (byte)MathF.Round(alpha * 255f);
            }
        fixed (byte* p = pixels)
        {
            var image = new RL.Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(image);
        }
        // Smooth, unlike the view's hard pixels: a stepped shadow would read as a frame, not as dimness.
        SetTextureFilter(texture, RL.TextureFilter.Bilinear);
        SetTextureWrap(texture, RL.TextureWrap.Clamp);
    }

    /// <summary>Darkness at a point of the view, from -1 to 1 on each axis; clear through the middle.</summary>
    public static float Alpha(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y) / MathF.Sqrt(2f);
        float t = Math.Clamp((r - 0.45f) / 0.55f, 0f, 1f);
        return CornerDarkness * t * t * (3f - 2f * t);
    }

    public void Draw(int width, int height) =>
        DrawTexturePro(texture, new RL.Rectangle(0, 0, Size, Size), new RL.Rectangle(0, 0, width, height), Vector2.Zero, 0f, RL.Color.White);

    public void Dispose() => UnloadTexture(texture);
}
