using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>The window library's built-in font (it has the letters of English, Spanish, French and German), drawn glyph by glyph.</summary>
public sealed unsafe class GlyphFont
{
    public GlyphFont(RL.Font font)
    {
        Font = font;
        Metrics = new GlyphMetrics(font.BaseSize, c => Has(font, c), c => AdvanceOf(font, c));
    }

    public RL.Font Font { get; }
    public GlyphMetrics Metrics { get; }

    public void DrawLine(string s, int start, int length, Vector2 position, float size, RL.Color tint) =>
        DrawLine(s.AsSpan(start, length), position, size, tint);

    /// <summary>Characters from a buffer, for numbers formatted in place rather than into new strings.</summary>
    public void DrawLine(ReadOnlySpan<char> s, Vector2 position, float size, RL.Color tint)
    {
        float x = position.X, gap = GlyphMetrics.Spacing(size);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != ' ' && c != '\t') DrawTextCodepoint(Font, Metrics.Glyph(c), new Vector2(x, position.Y), size, tint);
            x += Metrics.Advance(c, size) + gap;
        }
    }

    private static bool Has(RL.Font font, int c) => font.Glyphs[GetGlyphIndex(font, c)].Value == c;

    private static float AdvanceOf(RL.Font font, int c)
    {
        int i = GetGlyphIndex(font, c);
        return font.Glyphs[i].AdvanceX > 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width;
    }
}
