namespace Wakehouse.Desktop.Tests;

/// <summary>The hint panel and the end page in the real house, at `--at` moments, as the window draws them at 1280x720.</summary>
[Collection(WindowCollection.Name)]
public sealed class HintWindowTests(VirtualDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("wakehouse-hints-").FullName;

    [Fact]
    public void The_bedroom_doorways_hint_panel_has_its_words_in_it()
    {
        var png = Shoot("doorway", 120);

        // the plate at the top of the view: pale strokes of text on a dark plate
        int strokes = CountPixels(png, 330, 92, 950, 160, (r, g, b) => Luma(r, g, b) > 150);
        Check(strokes > 300, $"the hint panel is empty: {strokes} pale pixels in it");
        Check(png.MeanLuma(330, 92, 950, 160) < 90, "no dark plate behind the hint");
    }

    [Fact]
    public void Nothing_lies_over_the_win_pages_title_when_the_run_ends_in_a_hint_zone()
    {
        var png = Shoot("won", 200);

        // "You escaped" in its pale green, in the title's rectangle, and nothing of another text's cream over it
        int title = CountPixels(png, 273, 127, 1007, 193, (r, g, b) => Near(r, g, b, 191, 217, 153, 45));
        int cream = CountPixels(png, 273, 127, 1007, 193, (r, g, b) => Near(r, g, b, 224, 214, 194, 25));
        Check(title > 400, $"the win page's title is hidden or missing: {title} pixels of its green");
        Check(cream < 40, $"a pale text lies over the win page's title: {cream} pixels");
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private PngImage Shoot(string place, int frames)
    {
        var shot = Path.Combine(folder, place + ".png");
        var run = DesktopProgram.Run(display.Name, "--at", place, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot, "--data-dir", Path.Combine(folder, "data-" + place));
        Assert.True(run.ExitCode == 0, $"--at {place} exited {run.ExitCode}: {run.Error}");
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        return png;
    }

    /// <summary>A failed check keeps its picture beside the test's output and names it.</summary>
    private void Check(bool ok, string message)
    {
        if (ok) return;
        var kept = Path.Combine(AppContext.BaseDirectory, "failed-pictures");
        Directory.CreateDirectory(kept);
        foreach (var file in Directory.GetFiles(folder, "*.png")) File.Copy(file, Path.Combine(kept, Path.GetFileName(file)), overwrite: true);
        Assert.Fail($"{message} (the picture is in {kept})");
    }

    private static int CountPixels(PngImage png, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                if (match(r, g, b)) count++;
            }
        return count;
    }

    private static double Luma(byte r, byte g, byte b) => 0.299 * r + 0.587 * g + 0.114 * b;

    private static bool Near(byte r, byte g, byte b, int tr, int tg, int tb, int within) =>
        Math.Abs(r - tr) <= within && Math.Abs(g - tg) <= within && Math.Abs(b - tb) <= within;
}
