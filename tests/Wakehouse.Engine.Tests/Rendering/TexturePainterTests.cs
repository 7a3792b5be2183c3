/*
 * Checks that painting a texture yields repeatable, visibly patterned pixels and never hands out
 * the caller's own array. The pattern test runs once for each enum value except None, so a newly
 * added pattern is covered without touching the test.
 */
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Engine.Tests.Rendering;

public sealed class TexturePainterTests
{
    public static TheoryData<TexturePattern> Patterns()
    {
        var data = new TheoryData<TexturePattern>();
        foreach (var p in Enum.GetValues<TexturePattern>())
            if (p != TexturePattern.None) data.Add(p);
        return data;
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void PaintsTheSamePatternEveryRunAndItShows(TexturePattern pattern)
    {
        var texture = new Texture("t", pattern, new Color(0.9f, 0.8f, 0.7f), new Color(0.2f, 0.1f, 0.1f), 32);

        var first = TexturePainter.Paint(texture);
        // A new Texture with equal inputs shows that the result depends on those inputs and not on
        // the instance.
        var again = TexturePainter.Paint(new Texture("t", pattern, texture.Primary, texture.Secondary, 32));

        Assert.Equal(32 * 32 * 4, first.Length);
        Assert.Equal(first, again);
        var colours = new HashSet<int>();
        // Packs red, green and blue into one number, so (1, 2, 3) becomes 0x010203. Alpha is left
        // out because it would not make a pattern visible here.
        for (int i = 0; i < first.Length; i += 4) colours.Add(first[i] << 16 | first[i + 1] << 8 | first[i + 2]);
        Assert.True(colours.Count > 4, $"{pattern} is nearly flat");
    }

    [Fact]
    public void ExplicitPixelsAreCopiedNotShared()
    {
        var pixels = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        var texture = new Texture("p", 2, 1, pixels);

        var painted = TexturePainter.Paint(texture);
        painted[0] = 99;

        Assert.Equal(1, pixels[0]);
        Assert.Equal((2, 1), (texture.Width, texture.Height));
    }
}
