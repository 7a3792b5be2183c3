/*
 * Builds the whole game scene once per language, switches on all its interface text and measures
 * each text against its own box. Texts that are too wide or too tall are gathered with their path,
 * size and content, so one failing run lists them all instead of stopping at the first.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Shared;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

public class TextFitTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    [InlineData("fr")]
    [InlineData("de")]
    public void Every_text_of_the_menus_pages_and_controls_fits_its_box_in_the_real_typeface(string language)
    {
        using var host = TestHost.New();
        host.Settings.SetInt(SettingsKeys.AcceptedTos, 1);
        host.Localization.SetLanguage(language);
        host.RegisterScene(GameScene.Name, GameScene.Build);
        host.LoadScene(GameScene.Name);
        host.Step(3);

        // every panel at once: they overlap, but each text is measured in its own box, with what its panel writes in it
        var texts = new List<Text>();
        foreach (var root in host.Roots) root.GetComponentsInChildren(texts, includeInactive: true);
        // Switching on the text's own object is not enough: an inactive parent would keep it
        // hidden, so the whole chain is activated.
        foreach (var text in texts)
            for (var o = text.SceneObject; o != null; o = o.Parent) o.SetActive(true);
        host.Step();

        var overflowing = new List<string>();
        foreach (var text in texts)
        {
            if (text.LineCount == 0) continue;
            float widest = 0;
            foreach (float w in text.LineWidths) widest = MathF.Max(widest, w);
            // The last line counts by its glyph size, not its full spacing: three lines spaced 20
            // apart at size 16 need 20 * 2 + 16 = 56.
            float height = text.LineHeight * (text.LineCount - 1) + text.ShownSize;
            if (widest > text.Rect.Width + 0.5f || height > text.Rect.Height + 0.5f)
                overflowing.Add($"{PathOf(text)}: {widest:0}x{height:0} in {text.Rect.Width:0}x{text.Rect.Height:0}, \"{text.Content}\"");
        }
        Assert.Empty(overflowing);
    }

    private static string PathOf(Text text)
    {
        string path = text.SceneObject.Name;
        // Each parent goes in front, so the path reads from the root down.
        for (var o = text.SceneObject.Parent; o != null; o = o.Parent) path = o.Name + "/" + path;
        return path;
    }
}
