/*
 * Turns a Texture into RGBA bytes on the CPU, with no state kept between calls. Paint walks the
 * pixels, asks Sample for a blend amount and a brightness at each point, then mixes the two tints
 * and scales the result. Sample builds its patterns from Fbm, which layers ValueNoise over lattice
 * values hashed by Rand. The output depends only on the texture and constants, so equal input
 * gives equal bytes.
 */
namespace Wakehouse.Engine.Rendering;

/// <summary>
/// Paints a texture's pattern into RGBA pixels, the same every run. Every pattern tiles seamlessly, because
/// the renderer repeats it across whole walls and floors.
/// </summary>
public static class TexturePainter
{
    /// <summary>The texture's pixels, rows top to bottom, 4 bytes a pixel; a copy for explicit pixels.</summary>
    public static byte[] Paint(Texture texture)
    {
        if (texture.Pixels != null) return (byte[])texture.Pixels.Clone();
        int n = texture.Width;
        var rgba = new byte[n * n * 4];
        // Pattern and size both feed the seed, so one pattern at two sizes gets different noise,
        // while textures that differ only in tint share it.
        uint seed = Hash((uint)texture.Pattern * 7919u + (uint)n);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Sampling at pixel centres keeps u and v inside 0..1: at size 64 they run from 0.0078
            // to 0.992. The integer cell indices in Sample therefore stay below their counts.
            float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
            var (t, shade) = Sample(texture.Pattern, u, v, seed);
            var c = Color.Lerp(texture.Primary, texture.Secondary, Clamp01(t));
            int i = (y * n + x) * 4;
            // Shade may exceed 1, as ToByte clamps the product. Alpha is blended but not shaded.
            rgba[i] = ToByte(c.R * shade);
            rgba[i + 1] = ToByte(c.G * shade);
            rgba[i + 2] = ToByte(c.B * shade);
            rgba[i + 3] = ToByte(c.A);
        }
        return rgba;
    }

    /// <summary>How far towards the secondary colour a point is, and a brightness factor.</summary>
    private static (float T, float Shade) Sample(TexturePattern pattern, float u, float v, uint seed)
    {
        switch (pattern)
        {
            case TexturePattern.Wood:
            {
                // To tile, each Fbm call scales u and v by the same whole numbers it passes as
                // periods, so the noise at 1 equals the noise at 0. Change both together.
                float warp = Fbm(u * 2, v * 8, 2, 8, seed) * 3f;
                // Five rings, a whole number, meet at the tile's edge; the warp bends them by up
                // to three ring widths.
                float rings = Frac((u * 5f + warp) * 1f);
                float grain = Fbm(u * 32, v * 2, 32, 2, seed + 1);
                return (Smooth(0.55f, 0.95f, rings) * 0.7f + grain * 0.3f, 0.9f + 0.15f * grain);
            }
            case TexturePattern.Floorboards:
            {
                const int planks = 4;
                float pu = u * planks;
                int plank = (int)pu;
                float across = pu - plank;
                // Ends of the boards are staggered from one plank to the next.
                float along = Frac(v + Rand(plank, 0, seed) * 0.9f);
                // Adding the plank index to the seed gives each board its own grain, and 48 cells
                // across against 3 along stretch it into streaks.
                float grain = Fbm(u * 48, along * 3, 48, 3, seed + (uint)plank) * 0.6f +
                              Frac(across * 3 + Fbm(u * 4, v * 4, 4, 4, seed) * 2) * 0.25f;
                float tone = Rand(plank, 1, seed) * 0.35f;
                float gap = across < 0.04f || across > 0.96f || along < 0.012f ? 0.45f : 1f;
                return (grain * 0.6f + tone, gap * (0.88f + 0.2f * Rand(plank, 2, seed)));
            }
            case TexturePattern.Wallpaper:
            {
                float stripe = Frac(u * 4) < 0.18f ? 1f : 0f;
                // The motif is a diamond centred between stripes: they cover 0 to 0.18 of each
                // repeat, and the middle of the rest is (0.18 + 1) / 2 = 0.59.
                float du = Frac(u * 4) - 0.59f, dv = Frac(v * 4) - 0.5f;
                float motif = MathF.Abs(du) + MathF.Abs(dv) < 0.16f ? 0.8f : 0f;
                float stain = Fbm(u * 3, v * 3, 3, 3, seed);
                return (Math.Max(stripe * 0.7f, motif), 0.78f + 0.3f * stain);
            }
            case TexturePattern.Tiles:
            {
                const int count = 4;
                float tu = Frac(u * count), tv = Frac(v * count);
                int ix = (int)(u * count), iy = (int)(v * count);
                // Grout lies on two sides of a tile; the next tile's grout, or the repeated
                // texture's, closes the other two.
                bool grout = tu < 0.06f || tv < 0.06f;
                float dirt = Fbm(u * 8, v * 8, 8, 8, seed);
                if (grout) return (1f, 0.7f + 0.2f * dirt);
                // Column indices are 0 to 3, so the offset of 5 reads different lattice points and
                // brightness varies independently of tint.
                return (0.12f * Rand(ix, iy, seed) + 0.15f * dirt, 0.9f + 0.1f * Rand(ix + 5, iy, seed));
            }
            case TexturePattern.Brick:
            {
                const int rows = 4;
                float bv = v * rows;
                int row = (int)bv;
                // Odd rows shift by half a brick to give the running bond.
                float bu = u * 2 + (row % 2 == 0 ? 0f : 0.5f);
                int col = (int)MathF.Floor(bu);
                float fu = bu - MathF.Floor(bu), fv = bv - row;
                bool mortar = fu < 0.04f || fv < 0.09f;
                float rough = Fbm(u * 16, v * 16, 16, 16, seed);
                if (mortar) return (1f, 0.85f + 0.15f * rough);
                return (0.15f * rough, 0.75f + 0.3f * Rand(col & 3, row, seed) + 0.1f * rough);
            }
            case TexturePattern.Metal:
            {
                float brushed = Fbm(u * 2, v * 64, 2, 64, seed);
                float blotch = Fbm(u * 4, v * 4, 4, 4, seed + 3);
                return (Smooth(0.55f, 0.8f, blotch) * 0.6f, 0.8f + 0.3f * brushed);
            }
            case TexturePattern.Plaster:
            {
                float blotch = Fbm(u * 4, v * 4, 4, 4, seed);
                float fine = Fbm(u * 32, v * 32, 32, 32, seed + 9);
                return (Smooth(0.5f, 0.85f, blotch), 0.9f + 0.12f * fine);
            }
            case TexturePattern.Fabric:
            {
                int threads = 16;
                int tx = (int)(u * threads), ty = (int)(v * threads);
                // Threads alternate like a chessboard; the count must stay even for the weave to
                // continue across the tile's edge.
                bool over = ((tx + ty) & 1) == 0;
                float along = over ? Frac(v * threads) : Frac(u * threads);
                float fuzz = Fbm(u * 8, v * 8, 8, 8, seed);
                return (over ? 0.2f : 0.5f, 0.8f + 0.2f * MathF.Sin(along * MathF.PI) + 0.1f * fuzz);
            }
            case TexturePattern.Noise:
                return (Fbm(u * 8, v * 8, 8, 8, seed), 1f);
            case TexturePattern.Glow:
            {
                float du = u - 0.5f, dv = v - 0.5f;
                float r = MathF.Sqrt(du * du + dv * dv) * 2f;
                // r is 1 at the middle of an edge and about 1.41 in a corner, so the whole border
                // takes the secondary colour and repeats join.
                return (Smooth(0.1f, 1f, r), 1f);
            }
            default:
                return (0f, 1f);
        }
    }

    /// <summary>Fractal value noise in 0..1 that repeats every <paramref name="px"/> by <paramref name="py"/> cells.</summary>
    private static float Fbm(float x, float y, int px, int py, uint seed)
    {
        // The three octaves weigh 0.5, 0.25 and 0.125; dividing by their sum, 0.875, restores the
        // 0..1 range. Periods double along with the coordinates, or the finer octaves would stop
        // wrapping.
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < 3; o++)
        {
            sum += amp * ValueNoise(x, y, px, py, seed + (uint)o * 101u);
            norm += amp;
            x *= 2; y *= 2; px *= 2; py *= 2; amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>
    /// Blends the four surrounding lattice values. The eased fractions have zero slope at lattice
    /// points, which hides creases between cells.
    /// </summary>
    private static float ValueNoise(float x, float y, int px, int py, uint seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Lattice(x0, y0, px, py, seed), b = Lattice(x0 + 1, y0, px, py, seed);
        float c = Lattice(x0, y0 + 1, px, py, seed), d = Lattice(x0 + 1, y0 + 1, px, py, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Lattice(int x, int y, int px, int py, uint seed) =>
        Rand(Mod(x, Math.Max(px, 1)), Mod(y, Math.Max(py, 1)), seed);

    /// <summary>
    /// Keeps 24 bits of the hash, which a float holds exactly, and gives 0 to 1 with both ends
    /// included.
    /// </summary>
    private static float Rand(int x, int y, uint seed) =>
        (Hash((uint)x * 73856093u ^ (uint)y * 19349663u ^ seed) & 0xFFFFFF) / (float)0xFFFFFF;

    private static uint Hash(uint h)
    {
        h ^= h >> 16;
        h *= 0x7feb352du;
        h ^= h >> 15;
        h *= 0x846ca68bu;
        h ^= h >> 16;
        return h;
    }

    /// <summary>
    /// The % operator keeps the dividend's sign, so a second step is needed: -1 with m = 4 gives 3.
    /// </summary>
    private static int Mod(int a, int m) => ((a % m) + m) % m;
    private static float Frac(float x) => x - MathF.Floor(x);
    private static float Clamp01(float x) => x < 0 ? 0 : x > 1 ? 1 : x;

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1 and stays flat outside; e0 and e1 must differ. Smooth(0.55,
    /// 0.95, 0.75) is 0.5.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Clamp01((x - e0) / (e1 - e0));
        return t * t * (3 - 2 * t);
    }

    private static byte ToByte(float x) => (byte)MathF.Round(Clamp01(x) * 255f);
}
