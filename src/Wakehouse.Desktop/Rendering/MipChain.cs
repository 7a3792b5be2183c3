using System.Numerics;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// The smaller levels of an RGBA picture, made on the processor the way the driver makes them: each level half
/// the one above (rounded down, at least a pixel), each of its pixels the linear blend of the level above at
/// that pixel's centre. The levels follow each other in one buffer, the largest first, as the device takes them.
/// </summary>
public static class MipChain
{
    /// <summary>Levels down to a single pixel.</summary>
    public static int Levels(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(1, Math.Max(width, height)));

    /// <summary>The bytes of every level together.</summary>
    public static int Bytes(int width, int height)
    {
        int bytes = 0;
        for (int l = Levels(width, height); l > 0; l--)
        {
            bytes += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return bytes;
    }

    /// <summary>Fills in the smaller levels after the largest, which the buffer's start already holds.</summary>
    public static void Build(Span<byte> chain, int width, int height)
    {
        if (chain.Length < Bytes(width, height)) throw new ArgumentException("the buffer is too small for the levels", nameof(chain));
        int at = 0;
        for (int l = Levels(width, height); l > 1; l--)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            int size = width * height * 4;
            Halve(chain.Slice(at, size), width, height, chain.Slice(at + size, w * h * 4), w, h);
            at += size;
            width = w;
            height = h;
        }
    }

    private static void Halve(ReadOnlySpan<byte> from, int fw, int fh, Span<byte> to, int tw, int th)
    {
        for (int y = 0; y < th; y++)
        {
            Sample(y, fh, th, out int y0, out int y1, out float fy);
            for (int x = 0; x < tw; x++)
            {
                Sample(x, fw, tw, out int x0, out int x1, out float fx);
                int a = (y0 * fw + x0) * 4, b = (y0 * fw + x1) * 4, c = (y1 * fw + x0) * 4, d = (y1 * fw + x1) * 4;
                int o = (y * tw + x) * 4;
                for (int ch = 0; ch < 4; ch++)
                {
                    float top = from[a + ch] + (from[b + ch] - from[a + ch]) * fx;
                    float bottom = from[c + ch] + (from[d + ch] - from[c + ch]) * fx;
                    to[o + ch] = (byte)(top + (bottom - top) * fy + 0.5f);
                }
            }
        }
    }

    /// <summary>The two pixels of the larger level either side of a smaller one's centre, and how far it lies between them.</summary>
    private static void Sample(int i, int from, int to, out int first, out int second, out float between)
    {
        float at = (i + 0.5f) * from / to - 0.5f;
        int low = (int)MathF.Floor(at);
        between = at - low;
        first = Math.Clamp(low, 0, from - 1);
        second = Math.Clamp(low + 1, 0, from - 1);
    }
}
