using System.Text.RegularExpressions;
using Xunit.Sdk;

namespace Wakehouse.Desktop.Tests;

/// <summary>
/// The game started at a moment of a run in the real house (`--at PLACE`), for checks of what a player meets
/// there, each in a scratch folder of its own (its data and its picture).
/// <see cref="Shoot"/> plays some frames and reads the last picture back; <see cref="Start"/> leaves the game
/// running for real X input, and writes its picture when its window is closed. A failed <see cref="Check"/> keeps
/// the picture beside the test's output, in <see cref="KeptFolder"/>, and names it in the failure.
/// </summary>
/// <example>
/// <code>
/// using var at = AtPlace.Shoot(display.Name, "safe");
/// at.Check(at.Picture.MeanLuma(0, 0, 1280, 720) > 20, "the safe is too dark to see");
/// </code>
/// </example>
public sealed partial class AtPlace : IDisposable
{
    /// <summary>Where pictures of failed checks are kept: beside the test assembly.</summary>
    public static string KeptFolder => Path.Combine(AppContext.BaseDirectory, "failed-pictures");

    private readonly string folder = Directory.CreateTempSubdirectory("wakehouse-at-").FullName;
    private PngImage? picture;

    private AtPlace(string place) => Place = place;

    public string Place { get; }
    public string DataFolder => Path.Combine(folder, "data");
    public string PicturePath => Path.Combine(folder, Place + ".png");

    /// <summary>The running game, after <see cref="Start"/>.</summary>
    public GameProcess? Game { get; private set; }

    /// <summary>What the game printed and its status, once it has quit.</summary>
    public DesktopProgram.Result? Result { get; private set; }

    /// <summary>The picture the game wrote, read on first use.</summary>
    public PngImage Picture => picture ??= File.Exists(PicturePath)
        ? PngImage.Read(PicturePath)
        : throw new InvalidOperationException($"--at {Place} wrote no picture (exit {Result?.ExitCode}): {Result?.Error}");

    /// <summary>Runs the game at the place for some frames and keeps its last frame; fails the test if the game does.</summary>
    public static AtPlace Shoot(string display, string place, int frames = 40, params string[] options)
    {
        var at = new AtPlace(place);
        at.Result = DesktopProgram.Run(display, [.. at.Arguments(), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), .. options]);
        if (at.Result.ExitCode != 0) throw new XunitException($"--at {place} exited {at.Result.ExitCode}: {at.Result.Error}");
        return at;
    }

    /// <summary>As <see cref="Shoot(string, string, int, string[])"/>, with settings a player chose before (the brightness, the keys) already in the store.</summary>
    public static AtPlace Shoot(string display, string place, Action<Engine.SettingsStore> settings, int frames = 40)
    {
        var at = new AtPlace(place);
        using (var log = new Engine.Log { WriteToConsole = false })
            settings(new Engine.SettingsStore(Path.Combine(at.DataFolder, Engine.SettingsStore.FileName), log));
        at.Result = DesktopProgram.Run(display, [.. at.Arguments(), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (at.Result.ExitCode != 0) throw new XunitException($"--at {place} exited {at.Result.ExitCode}: {at.Result.Error}");
        return at;
    }

    /// <summary>Starts the game at the place and leaves it running; the picture is written when the window closes.</summary>
    public static AtPlace Start(string display, string place, params string[] options)
    {
        var at = new AtPlace(place);
        at.Game = GameProcess.Start(display, [.. at.Arguments(), .. options]);
        return at;
    }

    /// <summary>Waits for the player to be handed the moment, and gives the run's keypad code from the game's log.</summary>
    public string WaitForControl(TimeSpan within)
    {
        var game = Game ?? throw new InvalidOperationException("the game was not started");
        string? code = null;
        bool ready = GameLog.WaitFor(DataFolder, m => (code = ReadyCode(m)) != null, game, within);
        if (!ready) throw new XunitException($"--at {Place}: the player was never handed control; the log says:\n{GameLog.Dump(DataFolder)}");
        return code!;
    }

    /// <summary>Waits for a line of the game's log that contains the text.</summary>
    public bool WaitForLog(string text, TimeSpan within) =>
        GameLog.WaitFor(DataFolder, m => m.Contains(text, StringComparison.Ordinal), Game ?? throw new InvalidOperationException("the game was not started"), within);

    /// <summary>Fails the test saying what is wrong, with the picture kept to look at.</summary>
    public void Check(bool ok, string what)
    {
        if (ok) return;
        throw new XunitException($"--at {Place}: {what} (the picture: {Keep()})");
    }

    /// <summary>Copies the picture (when there is one) beside the test's output and gives its path.</summary>
    public string Keep()
    {
        if (!File.Exists(PicturePath)) return "none was written";
        Directory.CreateDirectory(KeptFolder);
        var kept = Path.Combine(KeptFolder, $"{Place}-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.png");
        File.Copy(PicturePath, kept, overwrite: true);
        return kept;
    }

    public void Dispose()
    {
        Game?.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private string[] Arguments() => ["--at", Place, "--data-dir", DataFolder, "--screenshot", PicturePath];

    private static string? ReadyCode(string line)
    {
        var m = Ready().Match(line);
        return m.Success ? m.Groups[1].Value : null;
    }

    // the line MomentStaging logs when the moment is set
    [GeneratedRegex(@"^at \S+: the player is in control; the keypad's code is (\d*)$")]
    private static partial Regex Ready();
}
