using Wakehouse.Game.Player;

namespace Wakehouse.Desktop.Tests;

/// <summary>The house at night as the window shows it: dark, but never so dark that a player cannot see where to go.</summary>
[Collection(WindowCollection.Name)]
public sealed class LightingWindowTests(VirtualDisplay display)
{
    /// <summary>Mean Rec. 709 luma, as a share of white, that a place a player walks must reach at the normal brightness.</summary>
    private const double Readable = 0.08;

    [Theory]
    [InlineData("hallway")] // its lamp dead until the fuse box is mended
    [InlineData("stairs")]
    [InlineData("darkroom")] // the bedroom with its lamp switched off: moonlight and the night alone
    [InlineData("safe")] // the living room's far corner, past the reach of its lamp
    public void EveryPlaceShowsItsWallsFloorAndDoorsAtTheNormalBrightness(string place)
    {
        using var at = AtPlace.Shoot(display.Name, place);

        double luma = MeanLuma(at.Picture);
        at.Check(luma >= Readable, $"the view averages {luma:P1} luma, below {Readable:P0}");
    }

    [Fact]
    public void TheBrightnessSettingLiftsTheViewAndLeavesTheInterfaceAlone()
    {
        using var normal = AtPlace.Shoot(display.Name, "darkroom");
        using var bright = AtPlace.Shoot(display.Name, "darkroom", s => s.SetInt(DesktopSettingKeys.Brightness, 160));

        double lifted = MeanLuma(bright.Picture), plain = MeanLuma(normal.Picture);
        bright.Check(lifted > plain * 1.3, $"160 % averages {lifted:P1} against {plain:P1} at 100 %");
        // the run's timer, drawn over the view, is as pale at either brightness
        double timer = BrightestLuma(bright.Picture, 540, 30, 740, 75) - BrightestLuma(normal.Picture, 540, 30, 740, 75);
        bright.Check(Math.Abs(timer) < 0.02, $"the timer's letters changed by {timer:P1} with the brightness");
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
}
