using Wakehouse.Engine;

namespace Wakehouse.Desktop.Tests;

/// <summary>
/// The real window pushed about by real X events: sizes no window manager would allow, hidden and shown
/// again, focus taken away and given back. The game must not fall over, and its menu must come back laid out
/// for the window it is in.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowEventTests(VirtualDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("wakehouse-window-events-").FullName;

    [Fact]
    public void After_extreme_sizes_hiding_and_focus_loss_the_menu_is_laid_out_again_and_its_buttons_answer()
    {
        var data = Path.Combine(folder, "data");
        new SettingsStore(Path.Combine(data, SettingsStore.FileName), new Log { WriteToConsole = false }).SetInt(Game.Shared.SettingsKeys.AcceptedTos, 1);
        var before = Path.Combine(folder, "before.png");
        var baseline = DesktopProgram.Run(display.Name, "--data-dir", data, "--frames", "90", "--screenshot", before, "--seed", "5");
        Assert.True(baseline.ExitCode == 0, baseline.Error);

        var after = Path.Combine(folder, "after.png");
        using var game = GameProcess.Start(display.Name, "--data-dir", data, "--screenshot", after, "--seed", "5");
        var window = XTool.FindWindow(display.Name, game.Id, TimeSpan.FromSeconds(30)) ?? throw new InvalidOperationException("the window did not open");
        Thread.Sleep(1000);
        var root = XTool.Run(display.Name, "xdotool", "search", "--maxdepth", "0", "--name", "").Trim();
        foreach (var (w, h) in new[] { (1, 1), (40, 30), (32000, 1), (1, 32000), (7680, 4320), (3000, 200), (320, 180) })
        {
            XTool.Run(display.Name, "xdotool", "windowsize", window, w.ToString(), h.ToString());
            Thread.Sleep(300);
            Assert.False(game.HasExited, $"the game quit at {w}x{h}");
        }
        XTool.Run(display.Name, "xdotool", "windowunmap", window);
        Thread.Sleep(500);
        XTool.Run(display.Name, "xdotool", "windowmap", window);
        XTool.Run(display.Name, "xdotool", "windowfocus", root);
        Thread.Sleep(300);
        XTool.Run(display.Name, "xdotool", "windowfocus", window);
        XTool.Run(display.Name, "xdotool", "windowsize", window, "1280", "720");
        Thread.Sleep(700);
        Assert.False(game.HasExited, "the game quit while it was pushed about");
        Assert.Equal((1280, 720), XTool.Size(display.Name, window));

        // the quit button is where the game's layout puts it for this size, and it answers a real click
        var quit = MenuLayout.Of("Quit", 1280, 720).Center;
        XTool.Run(display.Name, "xdotool", "mousemove", "--window", window, ((int)quit.X).ToString(), ((int)quit.Y).ToString());
        Thread.Sleep(200);
        XTool.Run(display.Name, "xdotool", "mousedown", "1");
        Thread.Sleep(100);
        XTool.Run(display.Name, "xdotool", "mouseup", "1");
        var run = game.WaitForExit(TimeSpan.FromSeconds(20));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // nor did the graphics library complain of a size it could not draw at
        Assert.DoesNotContain(run.ErrorLines.Concat(run.OutputLines), l => l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("WARNING", StringComparison.Ordinal));
        Assert.Empty(GameLog.Errors(data));
        var a = PngImage.Read(before);
        var b = PngImage.Read(after);
        Assert.Equal((1280, 720), (b.Width, b.Height));
        // the texts of the menu (profile, title, tagline, the first buttons) stand where they stood before it was pushed
        // about; lower down, the captions of the house settling in at the start come and go over the menu
        double overlap = BrightOverlap(a, b, MenuLayout.Of("Leaderboard", 1280, 720).Bottom);
        Assert.True(overlap > 0.9, $"the menu's texts moved: only {overlap:P0} of them are where they were");
    }

    /// <summary>Of the bright pixels (the menu's texts) above a line in either picture, the share bright in both.</summary>
    private static double BrightOverlap(PngImage a, PngImage b, float above)
    {
        int both = 0, either = 0;
        for (int y = 0; y < Math.Min(above, a.Height); y++)
        for (int x = 0; x < a.Width; x++)
        {
            bool inA = Luma(a.Pixel(x, y)) > 150, inB = Luma(b.Pixel(x, y)) > 150;
            if (inA || inB) either++;
            if (inA && inB) both++;
        }
        return either == 0 ? 0 : (double)both / either;
    }

    private static double Luma((byte R, byte G, byte B) p) => 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
