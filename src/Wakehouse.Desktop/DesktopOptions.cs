using System.Globalization;
using Wakehouse.Services.Backend.Http;

namespace Wakehouse.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public const string DefaultScene = "game";
    /// <summary>
    /// The 3D view's height in pixels: half the usual 720-line window, so each of its pixels is a clean
    /// square of two by two there (and three by three at 1080 lines), never the uneven rows of a one-and-a-half
    /// scale, and the software renderer has a quarter of the window's pixels to light.
    /// </summary>
    public const int DefaultLines = 360;

    public string? DataDirectory { get; private set; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; private set; }

    /// <summary>The PNG the last frame is written to before quitting.</summary>
    public string? ScreenshotPath { get; private set; }

    public int? Seed { get; private set; }
    public string Scene { get; private set; } = DefaultScene;

    /// <summary>Window pixels per 3D pixel; null draws the 3D view at <see cref="DefaultLines"/> lines.</summary>
    public int? PixelScale { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>A script of a player's clicks and keys played into the window: "menu" or "leaderboard", or a whole route (tutorial, red, yellow, caught).</summary>
    public string? Autoplay { get; private set; }

    /// <summary>The shared backend server to play online with; null keeps the backend on this computer (or the one the settings name).</summary>
    public string? BackendAddress { get; private set; }

    /// <summary>Draw this many frames of a fixed walk through the house and print how long they took; null plays.</summary>
    public int? BenchFrames { get; private set; }

    /// <summary>Print the start-up time, and at the end the frame times, the full collections and the peak memory.</summary>
    public bool Timings { get; private set; }

    /// <summary>A moment of a run to start at in the real house (the keypad, the safe, ...), with the player in control at once; null plays from the menu.</summary>
    public string? At { get; private set; }

    /// <summary>A run file to watch (in the window) or to play back headless; null plays.</summary>
    public string? Replay { get; private set; }

    /// <summary>With <see cref="Replay"/>: play it without a window and print one JSON line of what it came to.</summary>
    public bool Headless { get; private set; }

    /// <summary>How the still house is lit: from its light map, or (`--lighting exact`) every lamp pixel by pixel, to compare with.</summary>
    public Rendering.LightingMode Lighting { get; private set; } = Rendering.LightingMode.Baked;

    public const string Usage =
        "usage: Wakehouse [--data-dir DIR] [--frames N] [--screenshot FILE.png] [--seed N] [--scene NAME] [--pixel-scale N] [--autoplay menu|leaderboard|tutorial|red|yellow|caught] [--backend URL] [--bench N] [--timings] [--at PLACE] [--lighting baked|exact] [--replay FILE [--headless]]";

    /// <summary>The file that stands where the data folder or one of the folders above it should be, or null.</summary>
    private static string? FileInTheWay(string folder)
    {
        for (string? at = Path.GetFullPath(folder); at != null; at = Path.GetDirectoryName(at))
            if (File.Exists(at)) return at;
        return null;
    }

    /// <summary>Reads the arguments; on a mistake, <paramref name="error"/> is one line that says what is wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, IReadOnlyCollection<string> sceneNames, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "-h" or "--help")
            {
                options.ShowHelp = true;
                continue;
            }
            if (arg is "--timings")
            {
                options.Timings = true;
                continue;
            }
            if (arg is "--headless")
            {
                options.Headless = true;
                continue;
            }
            if (arg is not ("--data-dir" or "--frames" or "--screenshot" or "--seed" or "--scene" or "--pixel-scale" or "--autoplay" or "--backend" or "--bench" or "--at" or "--replay" or "--lighting"))
            {
                error = $"Wakehouse: unknown option '{arg}'. {Usage}";
                return false;
            }
            if (i + 1 >= args.Count || args[i + 1].Length == 0)
            {
                error = $"Wakehouse: option {arg} needs a value. {Usage}";
                return false;
            }
            string value = args[++i];
            switch (arg)
            {
                case "--data-dir":
                    if (FileInTheWay(value) is string file)
                    {
                        error = $"Wakehouse: option --data-dir: {file} is a file, not a folder.";
                        return false;
                    }
                    options.DataDirectory = value;
                    break;
                case "--replay":
                    options.Replay = Path.GetFullPath(value);
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Path.GetFullPath(value);
                    break;
                case "--scene":
                    if (!sceneNames.Contains(value))
                    {
                        error = $"Wakehouse: there is no scene '{value}' (scenes: {string.Join(", ", sceneNames)}).";
                        return false;
                    }
                    options.Scene = value;
                    break;
                case "--autoplay":
                    if (!Bot.Autoplay.AutoplayScripts.Names.Contains(value))
                    {
                        error = $"Wakehouse: there is no autoplay script '{value}' (scripts: {string.Join(", ", Bot.Autoplay.AutoplayScripts.Names)}).";
                        return false;
                    }
                    options.Autoplay = value;
                    break;
                case "--at":
                    if (Bot.Autoplay.HouseMoments.Named(value) == null)
                    {
                        error = $"Wakehouse: there is no place '{value}' to start at (places: {string.Join(", ", Bot.Autoplay.HouseMoments.Names)}).";
                        return false;
                    }
                    options.At = value;
                    break;
                case "--backend":
                    if (!Services.Backend.Http.HttpGameBackendClient.TryParseServerAddress(value, out var server, out var why))
                    {
                        error = $"Wakehouse: option --backend: {why}.";
                        return false;
                    }
                    options.BackendAddress = server.ToString();
                    break;
                case "--lighting":
                    if (value is not ("baked" or "exact"))
                    {
                        error = $"Wakehouse: option --lighting is 'baked' or 'exact', not '{value}'.";
                        return false;
                    }
                    options.Lighting = value == "exact" ? Rendering.LightingMode.Exact : Rendering.LightingMode.Baked;
                    break;
                case "--frames":
                    if (!TryPositive(arg, value, out int frames, out error)) return false;
                    options.Frames = frames;
                    break;
                case "--bench":
                    if (!TryPositive(arg, value, out int benchFrames, out error)) return false;
                    options.BenchFrames = benchFrames;
                    break;
                case "--pixel-scale":
                    if (!TryPositive(arg, value, out int scale, out error)) return false;
                    options.PixelScale = scale;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"Wakehouse: option --seed needs a whole number, not '{value}'.";
                        return false;
                    }
                    options.Seed = seed;
                    break;
            }
        }
        if (options.BenchFrames != null && (options.Autoplay != null || options.Scene != DefaultScene))
        {
            error = "Wakehouse: --bench walks the game scene by itself; it takes neither --autoplay nor --scene.";
            return false;
        }
        if (options.At != null && (options.Autoplay != null || options.Scene != DefaultScene || options.BenchFrames != null))
        {
            error = "Wakehouse: --at starts the game scene at a moment of its own; it takes neither --autoplay, --scene nor --bench.";
            return false;
        }
        if (options.Headless && options.Replay == null)
        {
            error = "Wakehouse: --headless plays a run file back: it goes with --replay FILE.";
            return false;
        }
        if (options.Replay != null && (options.Autoplay != null || options.Scene != DefaultScene || options.BenchFrames != null || options.At != null))
        {
            error = "Wakehouse: --replay plays the run of its file; it takes neither --autoplay, --scene, --bench nor --at.";
            return false;
        }
        return true;
    }

    private static bool TryPositive(string option, string value, out int result, out string error)
    {
        error = "";
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out result) && result > 0) return true;
        error = $"Wakehouse: option {option} needs a whole number of at least 1, not '{value}'.";
        return false;
    }
}
