/*
 * Checks how TextLayout splits text into lines and how GlyphMetrics measures it. The metrics are
 * built from simple functions instead of a font, so the expected widths can be worked out by hand.
 */
using Wakehouse.Desktop.Rendering;

namespace Wakehouse.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every letter 10 wide at size 10, with the 1-pixel gap between letters: "aa bb" is 54 wide.
    private static readonly GlyphMetrics Mono = new(10, c => c is >= 32 and < 127 or 'ñ' or 'ß', _ => 10f);

    /// <summary>
    /// Width limits are inclusive: "aa" is 2 x 10 + 1 = 21 and fits in 21, and "abc" is 32 and fits
    /// in 32. Spaces at a break belong to neither line. With wrapping off the width is ignored, but
    /// a newline still ends a line.
    /// </summary>
    [Theory]
    [InlineData("aa bb cc", 100, true, "aa bb cc")]
    [InlineData("aa bb cc", 55, true, "aa bb|cc")]
    [InlineData("aa bb cc", 21, true, "aa|bb|cc")]
    [InlineData("aa  bb", 30, true, "aa|bb")]
    [InlineData("abcdefgh", 32, true, "abc|def|gh")]
    [InlineData("aa bb cc", 20, false, "aa bb cc")]
    [InlineData("one\ntwo", 500, true, "one|two")]
    [InlineData("one\n\ntwo", 500, false, "one||two")]
    public void BreaksLines(string text, float width, bool wrap, string expected)
    {
        var layout = new TextLayout();
        layout.Update(Mono, text, 10, width, wrap);

        var lines = new List<string>();
        for (int i = 0; i < layout.LineCount; i++)
        {
            lines.Add(text.Substring(layout.LineStart(i), layout.LineLength(i)));
            Assert.Equal(Mono.Measure(lines[^1], 10), layout.LineWidth(i));
        }
        Assert.Equal(expected, string.Join('|', lines));
    }

    [Fact]
    public void ANewStringIsLaidOutAgain()
    {
        var layout = new TextLayout();
        layout.Update(Mono, "aa bb", 10, 30, true);
        layout.Update(Mono, "aaaa", 10, 30, true);

        Assert.Equal(2, layout.LineCount);
        Assert.Equal(2, layout.LineLength(0));
    }

    [Fact]
    public void LettersTheFontLacksTakeTheSpaceOfTheMarkShownInstead()
    {
        // The question mark is narrower than the letters, so a substituted glyph shows up in the
        // width.
        var metrics = new GlyphMetrics(10, c => c is >= 32 and < 127, c => c == '?' ? 6f : 10f);

        Assert.Equal('?', metrics.Glyph('\u4E2D'));
        Assert.Equal(6f, metrics.Advance('\u4E2D', 10));
        Assert.Equal('\'', metrics.Glyph('\u2019'));
        Assert.Equal(' ', metrics.Glyph('\u00A0'));
        // Two letters of 10, a question mark of 6 and two gaps of 1 make 28.
        Assert.Equal(20f + 6f + 2f, metrics.Measure("a\u00E9b", 10)); // é missing from this font
    }
}
