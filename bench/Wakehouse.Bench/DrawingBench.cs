namespace Wakehouse.Bench;

/// <summary>
/// The game's `--bench` walk through the house in the window: its frames beside bare frames of the same merged
/// meshes and shader, measured side by side in one run, and the scene reloads that follow the walk.
/// </summary>
public static class DrawingBench
{
    public const double FrameBudgetMilliseconds = 7;
    public const double RatioBudget = 1.5;
    public const double ReloadBudgetMilliseconds = 100;

    /// <summary>
    /// Never one draw for each box: the house's fixed boxes are merged by material and by part of the house,
    /// and a frame draws the merged meshes in view, each standing for several boxes.
    /// </summary>
    public const double BoxesPerDrawBudget = 4;

    public sealed record Result(DesktopRun Run, string? Frames, string? Game, string? Bare, string? Ratio, string? Statics, string? Reload);

    public static Result Measure(VirtualScreen screen, int frames)
    {
        var run = DesktopRun.Start(screen, TimeSpan.FromMinutes(4), null, "--bench", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new Result(run, run.Find("bench: " + frames)?.Line, run.Find("bench: game frame")?.Line, run.Find("bench: bare frame")?.Line,
            run.Find("bench: the game's frame is")?.Line, run.Find("bench: static geometry")?.Line, run.Find("bench: scene reload")?.Line);
    }

    public static bool ReportDrawing(Result r)
    {
        if (r.Run.ExitCode != 0 || r.Game == null || r.Bare == null || r.Ratio == null || r.Statics == null)
        {
            Budget.Unmeasured("drawing", $"the walk did not finish (status {r.Run.ExitCode}):{Environment.NewLine}{r.Run.Tail(8)}");
            return false;
        }
        foreach (var line in new[] { r.Frames, r.Game, r.Bare, r.Ratio, r.Statics }) Console.WriteLine("  " + line);
        bool ok = Budget.AtMost("game frame, median", Figures.After(r.Game, "median ") ?? double.NaN, FrameBudgetMilliseconds, "ms", "0.00");
        Console.WriteLine($"  {"game frame, 99th percentile",-44} {Figures.After(r.Game, "percentile ") ?? double.NaN,11:0.00} ms   (no budget)");
        ok &= Budget.AtMost("game frame beside the bare frame, medians", Figures.After(r.Ratio, "frame is ") ?? double.NaN, RatioBudget, "times", "0.00");
        double boxes = Figures.After(r.Statics, "geometry: ") ?? double.NaN, draws = Figures.After(r.Statics, "draws ") ?? double.NaN;
        ok &= Budget.AtLeast("the house's static boxes for each merged draw", boxes / draws, BoxesPerDrawBudget, "boxes", "0.0");
        return ok;
    }

    public static bool ReportReload(Result r)
    {
        if (r.Reload == null)
        {
            Budget.Unmeasured("scene reload (play again)", $"the walk did not get to its reloads (status {r.Run.ExitCode})");
            return false;
        }
        Console.WriteLine("  " + r.Reload);
        return Budget.AtMost("scene reload to its first frame, median", Figures.After(r.Reload, "median ") ?? double.NaN, ReloadBudgetMilliseconds, "ms", "0");
    }
}
