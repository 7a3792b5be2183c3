namespace Wakehouse.Desktop.Tests;

/// <summary>A run recorded in the window plays back the same in the window and headless, and a script makes the same run twice.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests(VirtualDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("wakehouse-replay-").FullName;

    /// <summary>The leaderboard script played in the window into a data folder of its own: its run file and its log's script lines.</summary>
    private (string Run, string[] Script) PlayTheLeaderboardScript(string name)
    {
        string data = Path.Combine(folder, name);
        var run = DesktopProgram.Run(display.Name, "--autoplay", "leaderboard", "--seed", "18", "--frames", "800", "--data-dir", data);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var files = Directory.GetFiles(Path.Combine(data, "runs"), "*.wkrun");
        Assert.Single(files);
        // the log and the game's events, less the clock's time of each line, the run file's dated name and the
        // renderer's light bake, which is the drawing's business and takes the time the machine gives it
        var log = File.ReadAllLines(Path.Combine(data, "wakehouse.log")).Select(l => l.Length > 25 ? l[25..] : l)
            .Where(l => !l.Contains("light map: ", StringComparison.Ordinal))
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, @"run-[0-9-]+-", "run-DATE-"));
        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(l => System.Text.RegularExpressions.Regex.Replace(l, "\"(time|utc|at)\":\"[^\"]*\"", ""));
        return (files[0], [.. log, .. events]);
    }

    private static string Headless(string runFile)
    {
        var played = DesktopProgram.Run(null, "--replay", runFile, "--headless");
        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}: {played.Error}");
        return played.OutputLines.Single(l => l.StartsWith('{'));
    }

    [Fact]
    public void The_leaderboard_script_twice_in_the_window_is_one_run_and_the_window_plays_it_back_as_headless_does()
    {
        var (first, firstScript) = PlayTheLeaderboardScript("first");
        var (second, secondScript) = PlayTheLeaderboardScript("second");

        string headless = Headless(first);
        Assert.Contains("\"asRecorded\":true", headless);
        Assert.Equal(firstScript, secondScript);
        Assert.NotEmpty(firstScript);
        Assert.Equal(headless, Headless(second));

        var watched = DesktopProgram.Run(display.Name, "--replay", first, "--frames", "3000", "--data-dir", Path.Combine(folder, "watch"));
        Assert.True(watched.ExitCode == 0, $"exit {watched.ExitCode}: {watched.Error}");
        string window = watched.OutputLines.Single(l => l.StartsWith("replay: ", StringComparison.Ordinal))["replay: ".Length..];
        Assert.Equal(headless.Replace(",\"asRecorded\":true", "", StringComparison.Ordinal), window);
    }

    [Fact]
    public void A_damaged_run_file_is_refused_in_one_line_and_left_as_it_was()
    {
        string file = Path.Combine(folder, "damaged.wkrun");
        File.WriteAllBytes(file, "WKRUN\u0001\u0000 not a run"u8.ToArray());
        var before = File.ReadAllBytes(file);

        var run = DesktopProgram.Run(display.Name, "--replay", file, "--frames", "10");

        Assert.Equal(ExitCodes.BadRunFile, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l.Contains("is refused", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(file));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
