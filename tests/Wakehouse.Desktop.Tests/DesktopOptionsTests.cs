/*
 * Pins down the command line through DesktopOptions.TryParse, which takes the arguments and the
 * known scene names and gives back success, the options and an error text. The accepting tests
 * read the options and ignore the error; the refusing ones do the reverse and hold the error to a
 * single line. The tests only parse, so they need no window or display.
 */
namespace Wakehouse.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// The parser gets its scene names from the caller, so with this list --scene house is accepted
    /// below and attic refused.
    /// </summary>
    private static readonly string[] Scenes = ["game", "room", "house"];

    [Fact]
    public void ReadsEveryOption()
    {
        bool ok = DesktopOptions.TryParse(
            ["--data-dir", "d", "--frames", "60", "--screenshot", "s.png", "--seed", "-7", "--scene", "house", "--pixel-scale", "3"],
            Scenes, out var o, out _);

        Assert.True(ok);
        Assert.Equal("d", o.DataDirectory);
        Assert.Equal(60, o.Frames);
        // The relative picture path comes back absolute, resolved against the current folder,
        // while --data-dir stays as typed.
        Assert.Equal(Path.GetFullPath("s.png"), o.ScreenshotPath);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("house", o.Scene);
        Assert.Equal(3, o.PixelScale);
    }

    [Fact]
    public void WithoutOptionsItRunsTheGameUntilClosed()
    {
        Assert.True(DesktopOptions.TryParse([], Scenes, out var o, out _));
        Assert.Equal("game", o.Scene);
        Assert.Null(o.Autoplay);
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.PixelScale);
        Assert.Null(o.BackendAddress);
    }

    /// <summary>
    /// Both rows come back with a trailing slash, the normal form of a Uri without a path. Plain
    /// http passes here for the loopback address, while a row of AMistakeIsOneLine has it refused
    /// for a named host.
    /// </summary>
    [Theory]
    [InlineData("https://scores.example.com", "https://scores.example.com/")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    public void ABackendServerIsNamedByItsAddress(string given, string kept)
    {
        Assert.True(DesktopOptions.TryParse(["--backend", given], Scenes, out var o, out _));
        Assert.Equal(kept, o.BackendAddress);
    }

    [Fact]
    public void TheBenchmarkTakesItsFramesAndTimingsAreAFlag()
    {
        Assert.True(DesktopOptions.TryParse(["--bench", "600", "--timings"], Scenes, out var o, out _));
        Assert.Equal(600, o.BenchFrames);
        Assert.True(o.Timings);
        // The second parse reuses o, so a null BenchFrames shows that nothing carries over from
        // the first.
        Assert.True(DesktopOptions.TryParse(["--timings", "--autoplay", "red"], Scenes, out o, out _));
        Assert.Null(o.BenchFrames);
        Assert.Equal("red", o.Autoplay);
    }

    [Fact]
    public void APlaceToStartAtComposesWithTheFramesThePictureAndTheSeed()
    {
        Assert.True(DesktopOptions.TryParse(["--at", "keypad", "--frames", "30", "--screenshot", "k.png", "--seed", "4", "--data-dir", "d"], Scenes, out var o, out _));
        Assert.Equal("keypad", o.At);
        Assert.Equal(30, o.Frames);
        Assert.Equal(4, o.Seed);
        // --at leaves the scene at its default; giving --scene as well is refused.
        Assert.Equal("game", o.Scene);
    }

    [Fact]
    public void AnUnknownPlaceIsOneLineNamingThePlaces()
    {
        Assert.False(DesktopOptions.TryParse(["--at", "cellar"], Scenes, out _, out var error));
        Assert.DoesNotContain('\n', error);
        Assert.Contains("'cellar'", error);
        // The names are read from HouseMoments, so a place added there must appear in the error
        // too.
        foreach (var place in Bot.Autoplay.HouseMoments.Names) Assert.Contains(place, error);
    }

    /// <summary>
    /// The rows cover options that exclude each other, missing or empty values, numbers out of
    /// range or malformed, unknown names, and backend addresses that lack https or a scheme.
    /// </summary>
    [Theory]
    [InlineData("--at", "keypad", "--autoplay", "red")]
    [InlineData("--at", "keypad", "--scene", "house")]
    [InlineData("--at", "keypad", "--bench", "60")]
    [InlineData("--at")]
    [InlineData("--bench", "0")]
    [InlineData("--bench", "60", "--autoplay", "red")]
    [InlineData("--bench", "60", "--scene", "house")]
    [InlineData("--fullscreen")]
    [InlineData("room")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--pixel-scale", "0")]
    [InlineData("--autoplay", "dance")]
    [InlineData("--seed", "1.5")]
    [InlineData("--scene", "attic")]
    [InlineData("--screenshot", "")]
    [InlineData("--backend", "http://scores.example.com")]
    [InlineData("--backend", "scores.example.com")]
    public void AMistakeIsOneLine(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, Scenes, out _, out var error));
        Assert.StartsWith("Wakehouse: ", error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_one_line_of_error()
    {
        string file = Path.GetTempFileName();
        try
        {
            // The second folder doesn't exist, but its parent is the file; the error must name
            // that file, not the path given.
            foreach (var dir in new[] { file, Path.Combine(file, "below") })
            {
                Assert.False(DesktopOptions.TryParse(["--data-dir", dir], DesktopScenes.Names, out _, out var error));
                Assert.Equal($"Wakehouse: option --data-dir: {file} is a file, not a folder.", error);
            }
        }
        finally
        {
            File.Delete(file);
        }
    }
}
