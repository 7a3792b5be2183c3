using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// The interface font rasterised at one pixel size: its texture, and where each slot's glyph lies in it and
/// sits against the pen, copied out of the library's font so that drawing a letter looks nothing up.
/// </summary>
internal sealed unsafe class UiFontAtlas : IDisposable
{
    private readonly RL.Font font;

    public UiFontAtlas(string path, int size, int[] codepoints)
    {
        // At small sizes rounding lets a few tall letters (ý, accented capitals) reach a pixel past the font's height: the
        // library warns of each, and the padding between its rows of glyphs keeps them whole.
        SetTraceLogLevel(RL.TraceLogLevel.Error);
        try { font = LoadFontEx(path, size, codepoints, codepoints.Length); }
        finally { SetTraceLogLevel(DesktopGame.TraceLevel); }
        if (!IsFontValid(font) || font.GlyphCount != codepoints.Length)
            throw new InvalidOperationException($"the interface font {path} could not be rasterised at {size} px");
        Size = font.BaseSize;
        Source = new RL.Rectangle[font.GlyphCount];
        Offset = new Vector2[font.GlyphCount];
        Blank = new bool[font.GlyphCount];
        float pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            // the padding round each glyph carries the soft edge of its antialiasing
            Source[i] = new RL.Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            Offset[i] = new Vector2(font.Glyphs[i].OffsetX - pad, font.Glyphs[i].OffsetY - pad);
            Blank[i] = r.Width <= 0 || r.Height <= 0 || codepoints[i] == ' ' || codepoints[i] == 0xA0;
        }
        SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
    }

    public int Size { get; }
    public RL.Texture2D Texture => font.Texture;
    public RL.Rectangle[] Source { get; }
    public Vector2[] Offset { get; }
    public bool[] Blank { get; }
    public long LastUsed { get; set; }

    /// <summary>The library's own advance of a slot, whole pixels at this size: what a test compares the engine's with.</summary>
    public int LibraryAdvance(int slot) => font.Glyphs[slot].AdvanceX;

    public void Dispose() => UnloadFont(font);
}
