/*
 * Checks how Text breaks, shrinks, caches and translates its content. Label puts one text in a box
 * of a given width, a layout pass or host step builds the lines, and the tests read Lines,
 * LineWidths, ShownSize and the version counters. Widths can be worked out by hand because the
 * headless measure gives each character the same width. The translation test needs language files,
 * so it builds its own host on a temporary folder.
 */
using Wakehouse.Engine.UI;

namespace Wakehouse.Engine.Tests.UI;

public class TextTests
{
    private static Text Label(UiScene ui, float width, string content, float size = 20)
    {
        var text = ui.Rect(ui.Canvas(), 0, 0, width, 300, "Label").AddComponent<Text>();
        text.FontSize = size;
        text.Content = content;
        return text;
    }

    // The headless measure makes each character 0.55 of the font size wide: 11 px at size 20.
    [Theory]
    [InlineData("aaaa bbbb cccc", 110, true, new[] { "aaaa bbbb", "cccc" })]
    [InlineData("aaaa bbbb cccc", 154, true, new[] { "aaaa bbbb cccc" })]
    [InlineData("aaaa bbbb cccc", 110, false, new[] { "aaaa bbbb cccc" })]
    [InlineData("one\n\ntwo three", 60, true, new[] { "one", "", "two", "three" })]
    [InlineData("unbreakableword x", 50, true, new[] { "unbreakableword", "x" })]
    [InlineData("", 100, true, new string[0])]
    public void Lines_break_at_spaces_to_fit_the_width(string content, float width, bool wrap, string[] lines)
    {
        using var ui = new UiScene();
        var text = Label(ui, width, content);
        text.Wrap = wrap;

        ui.UI.Layout();

        Assert.Equal(lines, text.Lines);
        // A line is 1.2 times the font size high, 24 at size 20, so empty text has height 0.
        Assert.Equal(lines.Length * 24, text.PreferredHeight, 1e-3f);
    }

    // At size 20 a letter is 11 wide; a shrinking text goes down to half its size, no further.
    [Theory]
    [InlineData("aaaa", 100, false, 20f, new[] { "aaaa" })]
    [InlineData("aaaaaaaa", 44, false, 10f, new[] { "aaaaaaaa" })]
    [InlineData("aaaaaaaa", 22, false, 10f, new[] { "aaaaaaaa" })]
    [InlineData("aa bbbbbbbb", 44, true, 10f, new[] { "aa", "bbbbbbbb" })]
    public void A_shrinking_text_is_drawn_smaller_until_its_widest_line_fits(string content, float width, bool wrap, float shown, string[] lines)
    {
        using var ui = new UiScene();
        var text = Label(ui, width, content);
        text.Wrap = wrap;
        text.ShrinkToFit = true;

        ui.UI.Layout();

        Assert.Equal(shown, text.ShownSize, 1e-3f);
        Assert.Equal(lines, text.Lines);
        Assert.Equal(lines.Length * shown * 1.2f, text.PreferredHeight, 1e-3f);
    }

    [Fact]
    public void A_shrunk_label_grows_back_when_its_box_widens()
    {
        using var ui = new UiScene();
        var text = Label(ui, 44, "aaaaaaaa");
        text.Wrap = false;
        text.ShrinkToFit = true;
        ui.UI.Layout();
        Assert.Equal(10f, text.ShownSize, 1e-3f);

        // The fit must start from FontSize again and not from the shrunk size: 8 * 11 = 88 fits
        // into 200, so the text returns to 20.
        text.RectTransform!.SizeDelta = new System.Numerics.Vector2(200, 300);
        ui.UI.Layout();
        Assert.Equal(20f, text.ShownSize, 1e-3f);
        Assert.Equal(88f, text.LineWidths[0], 1e-3f);
    }

    [Fact]
    public void An_unchanged_text_keeps_its_lines_and_a_change_rebuilds_them()
    {
        using var ui = new UiScene();
        var text = Label(ui, 500, "Day 1");
        ui.Host.Step();
        int version = text.Version;
        var line = text.Lines[0];

        // An equal string in a new object, so the check for a change has to compare characters and
        // not references.
        text.Content = new string("Day 1".ToCharArray());
        ui.Host.Step(3);
        Assert.Equal(version, text.Version);
        // The same line object shows that the lines were not rebuilt, not merely that they read
        // the same.
        Assert.Same(line, text.Lines[0]);

        text.Content = "Day 2";
        ui.Host.Step();
        Assert.Equal(version + 1, text.Version);
        Assert.Equal(["Day 2"], text.Lines);
        Assert.Equal(55, text.LineWidths[0], 1e-3f);
    }

    [Fact]
    public void Characters_from_a_buffer_show_as_the_text_and_changing_or_switching_them_costs_no_garbage()
    {
        using var ui = new UiScene();
        var text = Label(ui, 110, "");
        var buffer = "aaaa bbbb cccc".ToCharArray();
        text.SetContent(buffer);
        ui.UI.Layout();
        Assert.Equal("aaaa bbbb cccc", text.Content);
        Assert.Equal(["aaaa bbbb", "cccc"], text.Lines);
        int version = text.ContentVersion;
        // Equal characters do not count as a change, whether they come from a buffer or a string.
        text.SetContent("aaaa bbbb cccc");
        Assert.Equal(version, text.ContentVersion);

        // once off and on first: the runtime's own first-call costs are not the text's
        text.SceneObject.SetActive(false);
        ui.Host.Step();
        text.SceneObject.SetActive(true);
        ui.Host.Step();
        int passes = 0;
        long allocated = Allocations.Of(() =>
        {
            passes++;
            for (int i = 0; i < 10; i++)
            {
                // The last character runs from 0 to 9, and a further pass starts at 0 after 9, so
                // each call is a real change and a pass adds exactly 10 to ContentVersion.
                buffer[^1] = (char)('0' + i);
                text.SetContent(buffer);
                // a text switched on joins the language's listeners, and leaves them when switched off
                text.SceneObject.SetActive(i % 2 == 1);
                ui.Host.Step();
            }
        });

        Assert.Equal(0, allocated);
        Assert.Equal("aaaa bbbb ccc9", text.Content);
        Assert.Equal(version + 10 * passes, text.ContentVersion);
    }

    [Fact]
    public void A_translated_text_follows_the_language_and_a_new_key()
    {
        var assets = Directory.CreateTempSubdirectory("wakehouse-ui-");
        try
        {
            var folder = Directory.CreateDirectory(Path.Combine(assets.FullName, "localization"));
            File.WriteAllText(Path.Combine(folder.FullName, "en.json"),
                """{"code":"en","language":"English","texts":{"MenuUI/Day":"Day","MenuUI/Play":"Play"}}""");
            File.WriteAllText(Path.Combine(folder.FullName, "de.json"),
                """{"code":"de","language":"German","texts":{"MenuUI/Day":"Tag","MenuUI/Play":"Spielen"}}""");
            using var host = new HeadlessHost(new GameHostOptions { AssetsDirectory = assets.FullName, LogToConsole = false, CaptureLog = true });
            host.Localization.SetLanguage("en");
            var text = host.CreateObject("Caption").AddComponent<Text>();
            text.TranslationKey = "MenuUI/Day";
            Assert.Equal("Day", text.Content);

            // A language can be chosen by its name as well as by its code.
            host.Localization.SetLanguage("German");
            Assert.Equal("Tag", text.Content);

            text.TranslationKey = "MenuUI/Play";
            Assert.Equal("Spielen", text.Content);

            // A disabled text does not follow the language; it catches up when enabled again.
            text.Enabled = false;
            host.Localization.SetLanguage("en");
            Assert.Equal("Spielen", text.Content);
            text.Enabled = true;
            Assert.Equal("Play", text.Content);
        }
        finally { assets.Delete(recursive: true); }
    }
}
