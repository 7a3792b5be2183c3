/*
 * Runs the desktop program with command-line options and judges it by its exit code, its console
 * lines and the files it leaves. The tests take turns on the display that the collection's fixture
 * provides. xUnit creates a new instance for each test case, so each gets its own temporary
 * folder, which Dispose removes.
 */
using Wakehouse.Desktop.Audio;

namespace Wakehouse.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests(VirtualDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("wakehouse-window-").FullName;

    [Fact]
    public void OpensTheRoomAndWritesItsPicture()
    {
        var shot = Path.Combine(folder, "shots", "room.png");
        var run = DesktopProgram.Run(display.Name, "--frames", "60", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.CommonestColourShare() < 0.5, "the picture is nearly one flat colour");
        // The pale title across the top, and a lamp-lit room behind it that is dark but not black.
        Assert.True(BrightestLuma(png, 380, 90, 900, 190) > 180, "no title at the top");
        double room = png.MeanLuma(0, 240, 1280, 480);
        Assert.InRange(room, 8, 120);
        // Silent on a machine without sound, and says so once; the sound library's own noise stays out of the console.
        int silentLines = run.OutputLines.Count(l => l == AudioDevice.SilentMessage);
        // A sound directory does not prove that a device will open, so the message may then appear
        // once or not at all. Without the directory it must appear exactly once.
        if (Directory.Exists("/dev/snd")) Assert.True(silentLines <= 1);
        else Assert.Equal(1, silentLines);
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("ALSA", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(folder, "data", "wakehouse.log")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":3917")] // set, but no server answers there
    public void WithoutADisplayItSaysSoAndFails(string? unusable)
    {
        var run = DesktopProgram.Run(unusable, "--frames", "5", "--data-dir", Path.Combine(folder, "data"));

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        // The whole error output is compared, so a stray line from a library fails the test as
        // well.
        Assert.Equal([DisplayCheck.NoDisplayMessage], run.ErrorLines);
    }

    [Fact]
    public void AScreenshotThatCannotBeWrittenIsAFailure()
    {
        // An ordinary file stands where the screenshot's folder would have to be. No directory can
        // be made beneath it, whatever rights the test runs with.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        var run = DesktopProgram.Run(display.Name, "--frames", "2", "--screenshot", Path.Combine(blocker, "shot.png"),
            "--data-dir", Path.Combine(folder, "data"));

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l.Contains("screenshot", StringComparison.Ordinal));
    }

    [Fact]
    public void ABadOptionIsOneLineAndStatusTwo()
    {
        var run = DesktopProgram.Run(display.Name, "--frames", "many");

        Assert.Equal(ExitCodes.BadArguments, run.ExitCode);
        Assert.Single(run.ErrorLines);
        Assert.Contains("--frames", run.ErrorLines[0]);
    }

    /// <summary>
    /// Returns the highest weighted brightness in the rectangle, with x1 and y1 excluded. The three
    /// weights add up to 1, so the result stays on the scale of the colour channels.
    /// </summary>
    private static double BrightestLuma(PngImage png, int x0, int y0, int x1, int y1)
    {
        double best = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var (r, g, b) = png.Pixel(x, y);
            best = Math.Max(best, 0.299 * r + 0.587 * g + 0.114 * b);
        }
        return best;
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error does not fail the test; other
        // exceptions still do.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
