namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// How wide each character of a bitmap font is, read once, so that measuring a line walks the string and
/// never converts or copies it.
/// </summary>
public sealed class GlyphMetrics
{
    /// <summary>Gap between letters as a share of the font size.</summary>
    public const float SpacingRatio = 0.1f;

    /// <summary>Distance from one line's top to the next as a share of the font size.</summary>
    public const float LineHeightRatio = 1.25f;

    public const int Covered = 256;
    private const char Fallback = '?';

    private readonly float[] advance = new float[Covered];
    private readonly int[] codepoint = new int[Covered];

    /// <param name="baseSize">The size in pixels the advances are given at.</param>
    /// <param name="hasGlyph">Whether the font draws a character (0 to 255).</param>
    /// <param name="advanceOf">A drawn character's advance at the base size.</param>
    public GlyphMetrics(int baseSize, Func<int, bool> hasGlyph, Func<int, float> advanceOf)
    {
        BaseSize = Math.Max(1, baseSize);
        for (int c = 0; c < Covered; c++)
        {
            int drawn = hasGlyph(c) ? c : Substitute((char)c);
            codepoint[c] = drawn;
            advance[c] = advanceOf(drawn);
        }
    }

    public int BaseSize { get; }

    /// <summary>The codepoint drawn for a character; characters the font lacks show as '?'.</summary>
    public int Glyph(char c) => c < Covered ? codepoint[c] : Substitute(c);

    /// <summary>Width of one character at a size, without the gap that follows it.</summary>
    public float Advance(char c, float size) => advance[Glyph(c)] * size / BaseSize;

    public static float Spacing(float size) => size * SpacingRatio;

    public static float LineHeight(float size) => size * LineHeightRatio;

    /// <summary>Width of part of a string set on one line.</summary>
    public float Measure(string s, int start, int length, float size) => Measure(s.AsSpan(start, Math.Max(0, length)), size);

    /// <summary>Width of characters set on one line: what the UI lays text out with.</summary>
    public float Measure(ReadOnlySpan<char> s, float size)
    {
        if (s.Length == 0) return 0f;
        float w = 0f;
        for (int i = 0; i < s.Length; i++) w += Advance(s[i], size);
        return w + Spacing(size) * (s.Length - 1);
    }

    /// <summary>Width of a whole string as one line.</summary>
    public float Measure(string s, float size) => Measure(s.AsSpan(), size);

    /// <summary>Typographic marks a translator may type, drawn as their plain look-alikes.</summary>
    private static char Substitute(char c) => c switch
    {
        '\u2018' or '\u2019' or '\u201A' => '\'',
        '\u201C' or '\u201D' or '\u201E' => '"',
        '\u2013' or '\u2014' or '\u2212' => '-',
        '\u00A0' or '\u2009' or '\u202F' => ' ',
        _ => Fallback,
    };
}
