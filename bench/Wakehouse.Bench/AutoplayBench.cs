namespace Wakehouse.Bench;

/// <summary>
/// A whole run in the window played by the game's own bot (`--autoplay red`, from the terms panel to the
/// win page), with the game's `--timings`: the frame times of the whole run, the full garbage collections
/// once it left the menu, and the peak resident memory of the process.
/// </summary>
public static class AutoplayBench
{
    public const double HitchBudget = 4;
    public const double PeakMemoryBudgetMegabytes = 300;
    public const double MinimumMinutes = 5;
    public const string Route = "red";

    /// <summary>
    /// Where the run is cut, in frames of a 60th of a second: eight and a half minutes of play, past the
    /// route's own end. The hunt does not always go the bot's way in the window, and a run it lost would
    /// otherwise wander the house until the route's cap on game time.
    /// </summary>
    public const int FrameCap = 60 * 60 * 17 / 2;

    public static bool Run(VirtualScreen screen)
    {
        Console.WriteLine($"autoplay: the {Route} route in the window; this takes several minutes");
        var run = DesktopRun.Start(screen, TimeSpan.FromMinutes(20), null, "--autoplay", Route, "--timings", "--frames", FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A route that stalls has still been played, as far as it got: its frames count all the same.
        var stalled = run.Find("Wakehouse: the " + Route + " route stalled")?.Line;
        var frames = run.Find("timings: ", " frames");
        var collections = run.Find("timings: full collections")?.Line ?? run.Find("timings: the run never left the menu")?.Line;
        var memory = run.Find("timings: peak resident memory")?.Line;
        if ((run.ExitCode != 0 && stalled == null) || frames == null || collections == null || memory == null)
        {
            Budget.Unmeasured("autoplay run", $"the run did not finish (status {run.ExitCode}):{Environment.NewLine}{run.Tail(8)}");
            return false;
        }
        double minutes = run.Milliseconds / 60000;
        double played = (Figures.After(frames, "timings: ") ?? 0) / 60 / 60;
        var ended = run.Find("Wakehouse: the " + Route + " route ended")?.Line;
        string how = ended != null ? "the route ended where it should"
            : stalled != null ? stalled.Replace("Wakehouse: ", "", StringComparison.Ordinal)
            : $"cut at {FrameCap / 3600.0:0.0} minutes of play, short of the route's end";
        Console.WriteLine($"  {minutes:0.0} minutes in the window, {played:0.0} minutes of play on even steps of a 60th of a second; {how}");
        foreach (var line in new[] { frames, collections, memory }) Console.WriteLine("  " + line);
        bool ok = Budget.AtLeast("the run's length, in minutes of play", played, MinimumMinutes, "minutes", "0.0");
        ok &= Budget.AtMost("99.9th percentile frame beside the median", Figures.After(frames, "ms (") ?? double.NaN, HitchBudget, "times", "0.00");
        ok &= Budget.AtMost("full collections after the menu", Figures.After(collections, "after the menu: ") ?? double.NaN, 0, "", "0");
        ok &= Budget.AtMost("peak resident memory", Figures.After(memory, "memory ") ?? double.NaN, PeakMemoryBudgetMegabytes, "MB", "0");
        return ok;
    }
}
