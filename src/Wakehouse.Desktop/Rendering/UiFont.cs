using System.Numerics;
using Wakehouse.Engine.UI;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// The interface's TrueType font in the window: rasterised by the library at the pixel sizes the interface
/// draws at, each the first time it is asked for, and set with the engine's own metrics, so a line drawn
/// here is exactly as wide as the line the engine broke. Small sizes get an atlas of their own whole pixel
/// size; above that, sizes a twelfth apart share one, drawn a little smaller, so a window dragged through
/// every size makes a bounded number of them. Atlases unused for a while go when there are many.
/// </summary>
public sealed class UiFont : IDisposable
{
    private const int Smallest = 6;
    private const int ExactUpTo = 48;
    private const int Largest = 224;
    private const float Step = 1.0905077f; // 2^(1/8)
    private const int KeptWithoutUse = 12;
    private const int UnusedFrames = 600;

    private readonly string path;
    private readonly int[] codepoints;
    private readonly Dictionary<int, UiFontAtlas> atlases = new();
    private readonly List<int> stale = new();
    private long frame;

    public UiFont(FontMetrics metrics)
    {
        Metrics = metrics;
        path = metrics.SourcePath ?? throw new ArgumentException("the font's metrics must come from its file", nameof(metrics));
        codepoints = new int[FontMetrics.Repertoire.Count];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = FontMetrics.Repertoire[i];
    }

    public FontMetrics Metrics { get; }

    /// <summary>Atlases held now: for a test that a resized window does not pile them up.</summary>
    internal int AtlasCount => atlases.Count;

    /// <summary>The pixel size of the atlas a size is drawn from.</summary>
    public static int AtlasSize(float size)
    {
        if (float.IsNaN(size)) return Smallest;
        if (size <= ExactUpTo) return Math.Max(Smallest, (int)MathF.Round(size));
        // the next step up, so letters are only ever drawn a little smaller than they were rasterised
        int steps = (int)MathF.Ceiling(MathF.Log(size / ExactUpTo) / MathF.Log(Step) - 1e-3f);
        return Math.Min(Largest, (int)MathF.Round(ExactUpTo * MathF.Pow(Step, steps)));
    }

    /// <summary>Once a frame: atlases left unused for long go, when there are more than a window needs.</summary>
    public void EndFrame()
    {
        frame++;
        if (atlases.Count <= KeptWithoutUse) return;
        stale.Clear();
        foreach (var (size, atlas) in atlases)
            if (frame - atlas.LastUsed > UnusedFrames) stale.Add(size);
        foreach (int size in stale)
        {
            atlases[size].Dispose();
            atlases.Remove(size);
        }
    }

    /// <summary>Draws characters on one line from its top left; returns where the pen ends, for a check against the measure.</summary>
    public float DrawLine(ReadOnlySpan<char> s, Vector2 topLeft, float size, RL.Color tint)
    {
        var atlas = Atlas(size);
        float k = size / atlas.Size;
        float pen = topLeft.X;
        int previous = -1;
        for (int i = 0; i < s.Length; i++)
        {
            int slot = Metrics.Slot(s[i]);
            if (previous >= 0) pen += Metrics.Kerning(previous, slot, size);
            if (!atlas.Blank[slot])
            {
                var src = atlas.Source[slot];
                var offset = atlas.Offset[slot];
                // a whole-pixel baseline keeps the strokes sharp; along the line the pen keeps the engine's fractions,
                // since letters snapped to whole pixels one by one space unevenly at small sizes
                var dst = new RL.Rectangle(pen + offset.X * k, MathF.Round(topLeft.Y + offset.Y * k), src.Width * k, src.Height * k);
                DrawTexturePro(atlas.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            pen += Metrics.Advance(slot, size);
            previous = slot;
        }
        return pen;
    }

    /// <summary>The atlas for a size, rasterised now if it is the first time.</summary>
    internal UiFontAtlas Atlas(float size)
    {
        int pixels = AtlasSize(size);
        if (!atlases.TryGetValue(pixels, out var atlas))
        {
            atlas = new UiFontAtlas(path, pixels, codepoints);
            atlases[pixels] = atlas;
        }
        atlas.LastUsed = frame;
        return atlas;
    }

    public void Dispose()
    {
        foreach (var atlas in atlases.Values) atlas.Dispose();
        atlases.Clear();
    }
}
