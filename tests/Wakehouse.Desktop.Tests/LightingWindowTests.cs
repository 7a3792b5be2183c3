using Wakehouse.Engine;
using Wakehouse.Game;

namespace Wakehouse.Desktop.Tests;

/// <summary>The house at night as the window shows it: dark, but never so dark that a player cannot see where to go.</summary>
[Collection(WindowCollection.Name)]
public sealed class LightingWindowTests(VirtualDisplay display) : IDisposable
{
    /// <summary>Mean Rec. 709 luma, as a share of white, that a place a player walks must reach at the normal brightness.</summary>
    private const double Readable = 0.08;

    private readonly string folder = Directory.CreateTempSubdirectory("wakehouse-light-").FullName;

    [Theory]
    [InlineData("hallway")] // its lamp dead until the fuse box is mended
    [InlineData("stairs")]
    [InlineData("darkroom")] // the bedroom with its lamp switched off: moonlight and the night alone
    public void EveryPlaceShowsItsWallsFloorAndDoorsAtTheNormalBrightness(string place)
    {
        var png = Shoot(place, brightness: null);

        double luma = MeanLuma(png);
        if (luma < Readable) KeepForALook(place);
        Assert.True(luma >= Readable, $"--at {place} averages {luma:P1} luma, below {Readable:P0}");
    }

    [Fact]
    public void TheBrightnessSettingLiftsTheViewAndLeavesTheInterfaceAlone()
    {
        var normal = Shoot("darkroom", brightness: null);
        var bright = Shoot("darkroom", brightness: 160);

        Assert.True(MeanLuma(bright) > MeanLuma(normal) * 1.3, $"160 % averages {MeanLuma(bright):P1} against {MeanLuma(normal):P1}");
        // the run's timer, drawn over the view, is as pale at either brightness
        Assert.InRange(BrightestLuma(bright, 540, 30, 740, 75) - BrightestLuma(normal, 540, 30, 740, 75), -0.02, 0.02);
    }

    private PngImage Shoot(string place, int? brightness)
    {
        string name = brightness is int b ? $"{place}-{b}" : place;
        var data = Path.Combine(folder, name);
        if (brightness is int percent)
        {
            using var log = new Log { WriteToConsole = false };
            new SettingsStore(Path.Combine(data, SettingsStore.FileName), log).SetInt(DesktopSettingKeys.Brightness, percent);
        }
        var shot = Path.Combine(folder, name + ".png");
        var run = DesktopProgram.Run(display.Name, "--at", place, "--frames", "40", "--screenshot", shot, "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        return PngImage.Read(shot);
    }

    private void KeepForALook(string place)
    {
        var kept = Path.Combine(AppContext.BaseDirectory, "pictures", $"light-{place}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(Path.Combine(folder, place + ".png"), kept, overwrite: true);
    }

    private static double Luma((byte R, byte G, byte B) p) => (0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B) / 255.0;

    private static double MeanLuma(PngImage png)
    {
        double sum = 0;
        for (int y = 0; y < png.Height; y++)
        for (int x = 0; x < png.Width; x++)
            sum += Luma(png.Pixel(x, y));
        return sum / (png.Width * png.Height);
    }

    private static double BrightestLuma(PngImage png, int x0, int y0, int x1, int y1)
    {
        double best = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
            best = Math.Max(best, Luma(png.Pixel(x, y)));
        return best;
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
