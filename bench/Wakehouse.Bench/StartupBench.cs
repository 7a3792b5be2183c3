namespace Wakehouse.Bench;

/// <summary>
/// From the process's start to the first menu frame on the screen, warm: the program is started once to
/// bring it into the disk cache and to make its data folder, then timed over a few more starts. The time
/// runs from the moment the benchmark starts the process to the moment the game says the frame is drawn.
/// </summary>
public static class StartupBench
{
    public const double BudgetMilliseconds = 1500;
    private const int Starts = 5;
    private const string Drawn = "timings: the first frame was drawn ";

    public static bool Run(VirtualScreen screen)
    {
        var data = Directory.CreateTempSubdirectory("wakehouse-bench-start-");
        try
        {
            var times = new List<double>();
            var own = new List<double>();
            for (int i = 0; i <= Starts; i++)
            {
                var run = DesktopRun.Start(screen, TimeSpan.FromMinutes(2), null, "--frames", "1", "--timings", "--data-dir", data.FullName);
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
            Console.WriteLine($"start: {Starts} warm starts of the Release build to the first menu frame: {string.Join(", ", times.Select(t => t.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))} ms " +
                $"(the game's own count from its process start: median {Figures.Median(own):0} ms)");
            return Budget.AtMost("start-up to the first menu frame, median", Figures.Median(times), BudgetMilliseconds, "ms", "0");
        }
        finally
        {
            try { data.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
