namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// The lines a text breaks into at a size and width, worked out again only when the text, the size or
/// the width changes, so a text that stays the same costs nothing to lay out.
/// </summary>
public sealed class TextLayout
{
    private int[] starts = new int[4];
    private int[] lengths = new int[4];
    private float[] widths = new float[4];
    private object? laidOut;
    private int laidVersion;
    private float laidSize = -1f, laidWidth = -1f;
    private bool laidWrap;

    public int LineCount { get; private set; }
    public int LineStart(int line) => starts[line];
    public int LineLength(int line) => lengths[line];
    public float LineWidth(int line) => widths[line];

    /// <summary>Breaks at newlines and, when wrapping, before a word that would run past the width.</summary>
    public void Update(GlyphMetrics font, string text, float size, float maxWidth, bool wrap) =>
        Update(font, text, text, 0, size, maxWidth, wrap);

    /// <summary>
    /// As <see cref="Update(GlyphMetrics, string, float, float, bool)"/>, for characters that belong to
    /// <paramref name="source"/> and change only when its <paramref name="version"/> does.
    /// </summary>
    public void Update(GlyphMetrics font, ReadOnlySpan<char> text, object source, int version, float size, float maxWidth, bool wrap)
    {
        if (ReferenceEquals(source, laidOut) && version == laidVersion && size == laidSize && maxWidth == laidWidth && wrap == laidWrap) return;
        laidOut = source;
        laidVersion = version;
        laidSize = size;
        laidWidth = maxWidth;
        laidWrap = wrap;
        LineCount = 0;

        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int newline = text[lineStart..].IndexOf('\n');
            int paragraphEnd = newline < 0 ? text.Length : lineStart + newline;
            BreakParagraph(font, text, lineStart, paragraphEnd, size, maxWidth, wrap);
            if (newline < 0) break;
            lineStart = paragraphEnd + 1;
        }
    }

    private void BreakParagraph(GlyphMetrics font, ReadOnlySpan<char> text, int start, int end, float size, float maxWidth, bool wrap)
    {
        if (!wrap || font.Measure(text.Slice(start, end - start), size) <= maxWidth)
        {
            Add(font, text, start, end, size);
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int lastFit = -1; // end of the longest run of whole words that fits
            int i = lineStart;
            while (i < end)
            {
                int wordEnd = i;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                if (font.Measure(text.Slice(lineStart, wordEnd - lineStart), size) > maxWidth && lastFit >= 0) break;
                lastFit = wordEnd;
                i = wordEnd;
                while (i < end && text[i] == ' ') i++;
            }
            int lineEnd = lastFit;
            if (font.Measure(text.Slice(lineStart, lineEnd - lineStart), size) > maxWidth)
                lineEnd = FitCharacters(font, text, lineStart, lineEnd, size, maxWidth); // one word longer than the line
            Add(font, text, lineStart, lineEnd, size);
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    private static int FitCharacters(GlyphMetrics font, ReadOnlySpan<char> text, int start, int end, float size, float maxWidth)
    {
        int n = 1;
        while (start + n < end && font.Measure(text.Slice(start, n + 1), size) <= maxWidth) n++;
        return start + n;
    }

    private void Add(GlyphMetrics font, ReadOnlySpan<char> text, int start, int end, float size)
    {
        if (LineCount == starts.Length)
        {
            Array.Resize(ref starts, LineCount * 2);
            Array.Resize(ref lengths, LineCount * 2);
            Array.Resize(ref widths, LineCount * 2);
        }
        starts[LineCount] = start;
        lengths[LineCount] = end - start;
        widths[LineCount] = font.Measure(text.Slice(start, end - start), size);
        LineCount++;
    }
}
