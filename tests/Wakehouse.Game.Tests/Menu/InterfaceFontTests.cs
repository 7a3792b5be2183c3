/*
 * Checks the interface font's metrics, which decide text widths and line breaks in the headless
 * game too. The tests load the real font from the assets directory and compare its measures with
 * each other rather than with fixed numbers. They also go through the localization tables for
 * letters the font lacks, and through cut or missing font files, where the host must start without
 * a font and estimate.
 */
using System.Text.Json;
using Wakehouse.Engine;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Tests;

public class InterfaceFontTests
{
    private static string Assets => GameHostOptions.DefaultAssetsDirectory;
    private static FontMetrics Font => FontMetrics.Load(Path.Combine(Assets, FontMetrics.InterfaceFont));

    [Fact]
    public void Every_letter_of_the_four_languages_tables_is_drawn_by_the_font_itself()
    {
        // Gathers the gaps from all tables before asserting, so one failure names each missing
        // letter with its file and entry.
        var missing = new SortedSet<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Assets, "localization"), "*.json"))
        {
            using var table = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var entry in table.RootElement.GetProperty("texts").EnumerateObject())
                foreach (char c in entry.Value.GetString()!)
                    if (c != '\n' && !Font.Covers(c)) missing.Add($"U+{(int)c:X4} in {Path.GetFileName(file)} {entry.Name}");
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void A_headless_game_breaks_its_lines_with_the_font_the_window_draws()
    {
        using var host = TestHost.New();
        // The same object, not just equal metrics: Load has to hand out one shared instance for a
        // path.
        Assert.Same(Font, host.UI.Font);

        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var obj = host.CreateObject("Label", canvas);
        // One unit wider than the two words of i's, so those fit with a little room for rounding
        // while nothing more fits beside them.
        obj.AddComponent<RectTransform>().Center(new System.Numerics.Vector2(Font.Measure("iiii iiii", 40) + 1, 200), default);
        var text = obj.AddComponent<Text>();
        text.FontSize = 40;
        // as many letters, but an estimate by count would break them alike: the real widths keep the i's together
        text.Content = "iiii iiii WWWW";
        host.Step();

        Assert.Equal(["iiii iiii", "WWWW"], text.Lines);
        // The space at the break counts for neither line, so the second line is exactly as wide as
        // its word.
        Assert.Equal(Font.Measure("WWWW", 40), text.LineWidths[1]);
    }

    [Fact]
    public void Widths_come_from_the_font_file_and_grow_with_the_size()
    {
        Assert.Equal(2 * Font.Measure("Wakehouse", 40), Font.Measure("Wakehouse", 80), 1e-3f);
        // Shows that widths differ by letter; with a fixed width per character W and i would be
        // equal.
        Assert.True(Font.Measure("W", 40) > 2 * Font.Measure("i", 40));
        Assert.Equal(0f, Font.Measure("", 40));
    }

    [Theory]
    [InlineData("\u4E2D", "?")] // a letter the font lacks takes the mark drawn instead
    [InlineData("\u2212", "-")] // a minus sign outside the repertoire reads as a hyphen
    [InlineData("\u00A0", " ")] // a no-break space is as wide as a space
    [InlineData("\t", " ")]
    public void A_character_takes_the_width_of_what_is_drawn_for_it(string text, string drawn)
    {
        Assert.Equal(Font.Measure(drawn, 40), Font.Measure(text, 40), 1e-4f);
    }

    [Fact]
    public void Pairs_the_font_kerns_sit_closer_than_their_letters_apart()
    {
        // Kerning is looked up by the font's slots, not by characters, so both letters are
        // converted first.
        int a = Font.Slot('A'), v = Font.Slot('V');
        Assert.True(Font.Kerning(a, v, 40) < 0);
        // Measure must already include the kerning: the pair is as wide as both letters plus the
        // negative adjustment.
        Assert.Equal(Font.Measure("A", 40) + Font.Measure("V", 40) + Font.Kerning(a, v, 40), Font.Measure("AV", 40), 1e-4f);
        Assert.Equal(0f, Font.Kerning(Font.Slot('x'), Font.Slot('x'), 40));
    }

    [Fact]
    public void A_damaged_or_missing_font_is_logged_and_texts_fall_back_to_an_estimate()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Assets, FontMetrics.InterfaceFont));
        // Each cut must end in InvalidDataException, not in an index error from reading past the
        // end.
        foreach (int cut in new[] { 0, 30, 2000 }) // inside the table directory, and past it into the tables
            Assert.Throws<InvalidDataException>(() => FontMetrics.Read(bytes.AsSpan(0, cut)));

        var empty = Directory.CreateTempSubdirectory("wakehouse-no-font-");
        try
        {
            // The host lives inside the try, so it is disposed before the directory it was given
            // is deleted.
            using var host = TestHost.New(new GameHostOptions { AssetsDirectory = empty.FullName, LogToConsole = false, CaptureLog = true });
            Assert.Null(host.UI.Font);
            Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("DejaVuSerif.ttf"));
            // The estimate is 0.55 of the font size for each character: 4 letters at size 20 give
            // 44.
            Assert.Equal(4 * 20 * 0.55f, host.UI.MeasureText("abcd", 20), 1e-4f);
        }
        finally { empty.Delete(true); }
    }
}
