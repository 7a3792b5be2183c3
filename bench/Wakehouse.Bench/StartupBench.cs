namespace Wakehouse.Bench;

/// <summary>
/// From the process's start to the first menu frame on the screen, warm, of the game as it is published for
/// players (compiled ahead of time): the bench publishes it to a scratch folder, starts it once to bring it
/// into the disk cache and to make its data folder, then times a few more starts. The time runs from the
/// moment the benchmark starts the process to the moment the game says the frame is drawn.
/// </summary>
public static class StartupBench
{
    public const double BudgetMilliseconds = 600;
    private const int Starts = 5;
    private const string Drawn = "timings: the first frame was drawn ";

    public static bool Run(VirtualScreen screen)
    {
        var data = Directory.CreateTempSubdirectory("wakehouse-bench-start-");
        var published = Directory.CreateTempSubdirectory("wakehouse-bench-published-");
        try
        {
            if (Publish(published.FullName) is string why)
            {
                Budget.Unmeasured("start-up to the first menu frame", why);
                return false;
            }
            var program = Path.Combine(published.FullName, "Wakehouse.Desktop.dll");
            var times = new List<double>();
            var own = new List<double>();
            for (int i = 0; i <= Starts; i++)
            {
                var run = DesktopRun.Start(program, screen, TimeSpan.FromMinutes(2), null, "--frames", "1", "--timings", "--data-dir", data.FullName);
                var line = run.Find(Drawn);
                if (run.ExitCode != 0 || line == null)
                {
                    Budget.Unmeasured("start-up to the first menu frame", $"the game did not draw its first frame (status {run.ExitCode}):{Environment.NewLine}{run.Tail(8)}");
                    return false;
                }
                if (i == 0) continue;
                times.Add(line.Value.Milliseconds);
                own.Add(Figures.After(line.Value.Line, Drawn) ?? double.NaN);
            }
            Console.WriteLine($"start: {Starts} warm starts of the published (ahead-of-time compiled) Release build to the first menu frame: {string.Join(", ", times.Select(t => t.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))} ms " +
                $"(the game's own count from its process start: median {Figures.Median(own):0} ms)");
            return Budget.AtMost("start-up to the first menu frame, median", Figures.Median(times), BudgetMilliseconds, "ms", "0");
        }
        finally
        {
            foreach (var folder in new[] { data, published })
                try { folder.Delete(recursive: true); }
                catch (IOException) { }
        }
    }

    /// <summary>Publishes the game into the folder as a player's build is published; null when it worked, else why not.</summary>
    private static string? Publish(string folder)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "publish", DesktopRun.Project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
            "--self-contained", "false", "-o", folder, "-v", "quiet", "-nologo" })
            start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : $"the game could not be published (status {process.ExitCode}): {output.Result}{errors.Result}".Trim();
    }
}
