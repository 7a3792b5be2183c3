using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Wakehouse.Engine.UI;

/// <summary>
/// How wide a TrueType font sets each character, kerning included, read from the font file itself, so that a
/// text breaks into the same lines with a window and without one. A size is the font's full height, from its
/// ascender to its descender, the way the window's rasteriser sizes its letters. Each character the interface
/// may show has a slot: its place in <see cref="Repertoire"/>, the order the window lays its glyphs down in.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>The interface's font, under the assets folder.</summary>
    public const string InterfaceFont = "fonts/DejaVuSerif.ttf";

    private const char Fallback = '?';

    // Parsed once per file and process: a test suite builds hosts by the hundred, and the tables never change.
    private static readonly ConcurrentDictionary<string, FontMetrics> Loaded = new(StringComparer.Ordinal);

    private static readonly int[] Characters = BuildRepertoire();

    private readonly ushort[] slotOf = new ushort[char.MaxValue + 1];
    private readonly float[] advance;
    private readonly Dictionary<int, float> kerning = new();

    private FontMetrics(ReadOnlySpan<byte> file)
    {
        var head = Table(file, "head");
        var hhea = Table(file, "hhea");
        var maxp = Table(file, "maxp");
        var hmtx = Table(file, "hmtx");
        var cmap = Table(file, "cmap");
        int unitsPerEm = U16(head, 18);
        int ascender = I16(hhea, 4), descender = I16(hhea, 6);
        int horizontalMetrics = U16(hhea, 34);
        int glyphCount = U16(maxp, 4);
        int height = ascender - descender;
        if (unitsPerEm == 0 || height <= 0 || horizontalMetrics == 0) throw new InvalidDataException("the font's size tables are empty");
        Ascent = (float)ascender / height;

        var glyphOf = new int[Characters.Length];
        advance = new float[Characters.Length];
        var slotOfGlyph = new Dictionary<int, List<int>>();
        for (int slot = 0; slot < Characters.Length; slot++)
        {
            int glyph = GlyphIndex(cmap, Characters[slot]);
            glyphOf[slot] = glyph;
            if (glyph <= 0 || glyph >= glyphCount) continue;
            int metric = Math.Min(glyph, horizontalMetrics - 1);
            advance[slot] = (float)U16(hmtx, metric * 4) / height;
            if (!slotOfGlyph.TryGetValue(glyph, out var slots)) slotOfGlyph[glyph] = slots = new List<int>(1);
            slots.Add(slot);
        }

        int fallback = Array.IndexOf(Characters, Fallback);
        if (glyphOf[fallback] <= 0) throw new InvalidDataException("the font has no question mark to show for missing letters");
        for (int c = 0; c <= char.MaxValue; c++) slotOf[c] = (ushort)fallback;
        for (int slot = 0; slot < Characters.Length; slot++)
            if (glyphOf[slot] > 0 && glyphOf[slot] < glyphCount) slotOf[Characters[slot]] = (ushort)slot;
        for (int c = 0; c <= char.MaxValue; c++)
        {
            if (slotOf[c] != fallback || c == Fallback) continue;
            char look = Substitute((char)c);
            if (look != Fallback) slotOf[c] = slotOf[look];
        }

        if (TryTable(file, "kern", out var kern)) ReadKerning(kern, slotOfGlyph, height);
    }

    /// <summary>Every character the interface draws, in slot order: Latin-1 and the marks the four languages' tables use.</summary>
    public static IReadOnlyList<int> Repertoire => Characters;

    /// <summary>Where the file came from, for the window to rasterise the same letters; null when read from bytes.</summary>
    public string? SourcePath { get; private set; }

    /// <summary>The baseline's distance below a line's top, as a share of the size.</summary>
    public float Ascent { get; }

    /// <summary>The metrics of the font in these bytes.</summary>
    public static FontMetrics Read(ReadOnlySpan<byte> file)
    {
        try { return new FontMetrics(file); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("the font file ends inside one of its tables", e);
        }
    }

    /// <summary>The metrics of a font file, read once per process.</summary>
    public static FontMetrics Load(string path) =>
        Loaded.GetOrAdd(Path.GetFullPath(path), static full =>
        {
            var metrics = Read(File.ReadAllBytes(full));
            metrics.SourcePath = full;
            return metrics;
        });

    /// <summary>The interface font of an assets folder; null, logged, when it is missing or unreadable.</summary>
    public static FontMetrics? TryLoadInterfaceFont(string assetsDirectory, Log log)
    {
        string path = Path.Combine(assetsDirectory, InterfaceFont);
        try { return Load(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Error($"The interface font {path} cannot be read ({e.Message}); texts are measured by an estimate.");
            return null;
        }
    }

    /// <summary>The slot drawn for a character: its own, a plain look-alike's, or the question mark's.</summary>
    public int Slot(char c) => slotOf[c];

    /// <summary>The character a slot draws.</summary>
    public static char CharacterOf(int slot) => (char)Characters[slot];

    /// <summary>A slot's advance at a size.</summary>
    public float Advance(int slot, float size) => advance[slot] * size;

    /// <summary>The kerning between two neighbouring slots at a size (mostly 0, negative where letters tuck in).</summary>
    public float Kerning(int left, int right, float size) =>
        kerning.Count > 0 && kerning.TryGetValue(left << 16 | right, out float k) ? k * size : 0f;

    /// <summary>Width of characters set on one line: what the interface lays text out with.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        int previous = -1;
        for (int i = 0; i < text.Length; i++)
        {
            int slot = slotOf[text[i]];
            if (previous >= 0) width += Kerning(previous, slot, size);
            width += advance[slot] * size;
            previous = slot;
        }
        return width;
    }

    /// <summary>Whether the font itself has a glyph for a character, rather than a stand-in.</summary>
    public bool Covers(char c) => Characters[slotOf[c]] == c;

    private void ReadKerning(ReadOnlySpan<byte> kern, Dictionary<int, List<int>> slotOfGlyph, int height)
    {
        if (U16(kern, 0) != 0) return; // only the classic table; a font with none is set without kerning
        int tables = U16(kern, 2), at = 4;
        for (int t = 0; t < tables; t++)
        {
            int length = U16(kern, at + 2), coverage = U16(kern, at + 4);
            bool horizontalPairs = (coverage & 0xFF07) == 0x0001; // format 0, horizontal, not minimum, not cross-stream
            if (horizontalPairs)
            {
                int pairs = U16(kern, at + 6);
                for (int p = 0; p < pairs; p++)
                {
                    int entry = at + 14 + p * 6;
                    if (!slotOfGlyph.TryGetValue(U16(kern, entry), out var lefts) || !slotOfGlyph.TryGetValue(U16(kern, entry + 2), out var rights)) continue;
                    float value = (float)I16(kern, entry + 4) / height;
                    foreach (int l in lefts)
                        foreach (int r in rights) kerning[l << 16 | r] = value;
                }
                at += 14 + pairs * 6;
            }
            else at += length;
        }
    }

    private static int GlyphIndex(ReadOnlySpan<byte> cmap, int codepoint)
    {
        int count = U16(cmap, 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + i * 8), encoding = U16(cmap, 6 + i * 8);
            int offset = (int)U32(cmap, 8 + i * 8);
            int format = U16(cmap, offset);
            // Unicode subtables only; the full-repertoire one when there is one.
            int rank = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 2
                : format == 4 && (platform == 3 && encoding == 1 || platform == 0) ? 1 : 0;
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        var sub = cmap[best..];
        return bestRank == 2 ? GlyphIndexFormat12(sub, codepoint) : GlyphIndexFormat4(sub, codepoint);
    }

    private static int GlyphIndexFormat4(ReadOnlySpan<byte> sub, int codepoint)
    {
        int segments = U16(sub, 6) / 2;
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            if (U16(sub, ends + s * 2) < codepoint) continue;
            int start = U16(sub, starts + s * 2);
            if (start > codepoint) return 0;
            int delta = U16(sub, deltas + s * 2), range = U16(sub, ranges + s * 2);
            if (range == 0) return (codepoint + delta) & 0xFFFF;
            int glyph = U16(sub, ranges + s * 2 + range + (codepoint - start) * 2);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int GlyphIndexFormat12(ReadOnlySpan<byte> sub, int codepoint)
    {
        long groups = U32(sub, 12);
        for (long g = 0; g < groups; g++)
        {
            int at = 16 + (int)g * 12;
            long start = U32(sub, at), end = U32(sub, at + 4);
            if (codepoint >= start && codepoint <= end) return (int)(U32(sub, at + 8) + (codepoint - start));
        }
        return 0;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> file, string tag) =>
        TryTable(file, tag, out var table) ? table : throw new InvalidDataException($"the font has no '{tag}' table");

    private static bool TryTable(ReadOnlySpan<byte> file, string tag, out ReadOnlySpan<byte> table)
    {
        int count = U16(file, 4);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + i * 16;
            if (file[record] != tag[0] || file[record + 1] != tag[1] || file[record + 2] != tag[2] || file[record + 3] != tag[3]) continue;
            table = file.Slice((int)U32(file, record + 8), (int)U32(file, record + 12));
            return true;
        }
        table = default;
        return false;
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
    private static int I16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadInt16BigEndian(b[at..]);
    private static long U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);

    private static int[] BuildRepertoire()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        // French œ and Ÿ, and the quotes, dashes and ellipsis translators type
        list.AddRange([0x152, 0x153, 0x178, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC]);
        return list.ToArray();
    }

    /// <summary>Marks outside the repertoire, drawn as their plain look-alikes.</summary>
    private static char Substitute(char c) => c switch
    {
        '\u2032' => '\'',
        '\u2033' => '"',
        '\u2010' or '\u2011' or '\u2012' or '\u2015' or '\u2212' => '-',
        '\t' or '\u2009' or '\u200A' or '\u202F' or '\u2007' or '\u2008' => ' ',
        _ => Fallback,
    };
}
