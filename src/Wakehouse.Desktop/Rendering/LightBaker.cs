namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// Bakes the light of the still house's lamps into its light map: for each mesh, the lamps whose reach
/// touches it, strongest over the mesh first, one to a channel, each texel holding how much of the lamp's
/// light reaches its point of the face. Meshes are baked side by side on the worker threads; each writes
/// only its own charts.
/// </summary>
public static class LightBaker
{
    /// <summary>
    /// The bake runs beside the frames, which it must not starve: the game's own thread and the renderer's
    /// keep most of the cores, and a bake takes a fraction of a second longer.
    /// </summary>
    internal static readonly ParallelOptions Beside = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) };

    public static LightBake Bake(byte[] key, LightMapLayout layout, IReadOnlyList<BakedLamp> lamps)
    {
        var meshes = layout.Meshes;
        var channels = new int[meshes.Count][];
        Parallel.For(0, meshes.Count, Beside, m => channels[m] = Strongest(layout, m, lamps));
        int most = 1;
        foreach (var c in channels) most = Math.Max(most, c.Length);
        var pages = new byte[(most + 3) / 4][];
        for (int p = 0; p < pages.Length; p++) pages[p] = new byte[layout.Width * layout.Height * 4];
        Parallel.For(0, meshes.Count, Beside, m => Write(layout, m, lamps, channels[m], pages));
        return new LightBake(key, layout.Width, layout.Height, [.. lamps], channels, pages);
    }

    /// <summary>The lamps that light some of the mesh, strongest first, as many as the map's channels take.</summary>
    private static int[] Strongest(LightMapLayout layout, int mesh, IReadOnlyList<BakedLamp> lamps)
    {
        var (first, count, bounds) = layout.Meshes[mesh];
        var found = new List<(int Lamp, double Sum)>();
        for (int l = 0; l < lamps.Count; l++)
        {
            var lamp = lamps[l];
            if (!lamp.Reaches(bounds)) continue;
            double sum = 0;
            for (int c = first; c < first + count; c++)
            {
                var chart = layout.Charts[c];
                for (int y = 0; y < chart.Height; y++)
                    for (int x = 0; x < chart.Width; x++) sum += lamp.Falling(chart.PointAt(x, y), chart.Normal);
            }
            if (sum > 0) found.Add((l, sum));
        }
        found.Sort((a, b) => b.Sum != a.Sum ? b.Sum.CompareTo(a.Sum) : a.Lamp.CompareTo(b.Lamp));
        int kept = Math.Min(found.Count, ShaderSource.MaxBakedChannels);
        var result = new int[kept];
        for (int i = 0; i < kept; i++) result[i] = found[i].Lamp;
        return result;
    }

    private static void Write(LightMapLayout layout, int mesh, IReadOnlyList<BakedLamp> lamps, int[] channels, byte[][] pages)
    {
        var (first, count, _) = layout.Meshes[mesh];
        int width = layout.Width;
        for (int ch = 0; ch < channels.Length; ch++)
        {
            var lamp = lamps[channels[ch]];
            var page = pages[ch / 4];
            int component = ch % 4;
            for (int c = first; c < first + count; c++)
            {
                var chart = layout.Charts[c];
                for (int y = 0; y < chart.Height; y++)
                    for (int x = 0; x < chart.Width; x++)
                        page[((chart.Y + y) * width + chart.X + x) * 4 + component] = Encode(lamp.Reaching(chart.PointAt(x, y)));
            }
        }
    }

    /// <summary>A lamp's share of light (0 to 1.1) as a texel's byte: its square root, so the dark has the finer steps.</summary>
    public static byte Encode(float share) => (byte)MathF.Round(MathF.Sqrt(Math.Clamp(share / 1.1f, 0f, 1f)) * 255f);

    /// <summary>What the shader reads back from a texel's byte.</summary>
    public static float Decode(byte value)
    {
        float x = value / 255f;
        return x * x * 1.1f;
    }
}
