namespace Wakehouse.Engine;

/// <summary>How a host is set up: where the player's data lives, the random seed, where the assets are.</summary>
public sealed class GameHostOptions
{
    /// <summary>The data folder for settings, log and analytics; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    public int? Seed { get; init; }

    /// <summary>The folder with the localization tables and other assets; the program's own assets/ by default, null for none.</summary>
    public string? AssetsDirectory { get; init; } = DefaultAssetsDirectory;

    public static string DefaultAssetsDirectory => Path.Combine(AppContext.BaseDirectory, "assets");

    public bool LogToConsole { get; init; } = true;

    /// <summary>Keeps every log line in memory for a test to read.</summary>
    public bool CaptureLog { get; init; }

    /// <summary>A component's exception is rethrown instead of logged (tests that want to see faults at once).</summary>
    public bool ThrowOnComponentException { get; init; }

    /// <summary>
    /// Nobody sees this host's frames (a posted run's check, played back to its end): work whose only use is the
    /// picture, such as laying the interface out again for drawing after the frame's changes, is left out. What
    /// the game reads (the layout that input and the frame's code see) is the same as in a host that draws.
    /// </summary>
    public bool DrawsNothing { get; init; }
}
