namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// Which of a bake's lamps reach any point of each light-mapped mesh at all. A lamp whose sphere touches a
/// mesh's box may still fall short of every one of its faces (a long wall, a floor seen past its corner): it
/// adds nothing there, and a lamp past the mesh's channels need not be lit pixel by pixel on it.
/// </summary>
public static class LampReach
{
    /// <summary>The most lamps the masks tell apart; a lamp past them is taken to reach every mesh.</summary>
    public const int MaxLamps = 64;

    /// <summary>For each mesh of the layout, one bit for each lamp of the bake whose light reaches a texel of its faces.</summary>
    public static ulong[] Find(LightMapLayout layout, LightBake bake)
    {
        var meshes = layout.Meshes;
        var reached = new ulong[meshes.Count];
        var lamps = bake.Lamps;
        Parallel.For(0, meshes.Count, LightBaker.Beside, m =>
        {
            var (first, count, bounds) = meshes[m];
            ulong bits = 0;
            for (int l = 0; l < Math.Min(lamps.Length, MaxLamps); l++)
                if (lamps[l].Reaches(bounds) && ReachesAny(layout, first, count, lamps[l])) bits |= 1UL << l;
            reached[m] = bits;
        });
        return reached;
    }

    /// <summary>Whether the lamp (by its index in the bake) may light a mesh whose mask is <paramref name="reached"/>.</summary>
    public static bool Reaches(ulong reached, int lamp) => lamp >= MaxLamps || (reached & (1UL << lamp)) != 0;

    private static bool ReachesAny(LightMapLayout layout, int first, int count, in BakedLamp lamp)
    {
        for (int c = first; c < first + count; c++)
        {
            var chart = layout.Charts[c];
            for (int y = 0; y < chart.Height; y++)
                for (int x = 0; x < chart.Width; x++)
                    if (lamp.Reaching(chart.PointAt(x, y)) > 0f) return true;
        }
        return false;
    }
}
