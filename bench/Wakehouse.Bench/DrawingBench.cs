namespace Wakehouse.Bench;

/// <summary>
/// The game's `--bench` walk through the house in the window: its frames beside the floor frame (no 3D at all:
/// the cleared view scaled up with the vignette, the interface and the present), an unlit frame of the house's
/// merged meshes and a bare lit frame of them, measured side by side and turn about in one run, and the scene
/// reloads that follow the walk.
/// </summary>
public static class DrawingBench
{
    public const double FrameBudgetMilliseconds = 7;
    public const double RatioBudget = 1.5;

    /// <summary>The game's frame beside the floor frame, which no frame of the game can beat.</summary>
    public const double FloorRatioBudget = 1.9;
    public const double ReloadBudgetMilliseconds = 100;

    /// <summary>
    /// Never one draw for each box: the house's fixed boxes are merged by material and by part of the house,
    /// and a frame draws the merged meshes in view, each standing for several boxes.
    /// </summary>
    public const double BoxesPerDrawBudget = 4;

    public sealed record Result(DesktopRun Run, string? Frames, string? Game, string? Bare, string? Ratio, string? Statics, string? Reload,
        string? Floor = null, string? Unlit = null, string? FloorRatio = null, string? UnlitRatio = null, string? Flushes = null);

    public static Result Measure(VirtualScreen screen, int frames)
    {
        var run = DesktopRun.Start(screen, TimeSpan.FromMinutes(4), null, "--bench", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return new Result(run, run.Find("bench: " + frames)?.Line, run.Find("bench: game frame")?.Line, run.Find("bench: bare frame")?.Line,
            run.Find("bench: the game's frame is", "the bare frame"), run.Find("bench: static geometry")?.Line, run.Find("bench: scene reload")?.Line,
            run.Find("bench: floor frame")?.Line, run.Find("bench: unlit frame")?.Line,
            run.Find("bench: the game's frame is", "the floor frame"), run.Find("bench: the game's frame is", "the unlit frame"),
            run.Find("bench: mid-frame flushes")?.Line);
    }

    public static bool ReportDrawing(Result r)
    {
        if (r.Run.ExitCode != 0 || r.Game == null || r.Bare == null || r.Ratio == null || r.Statics == null || r.Floor == null || r.FloorRatio == null)
        {
            Budget.Unmeasured("drawing", $"the walk did not finish (status {r.Run.ExitCode}):{Environment.NewLine}{r.Run.Tail(8)}");
            return false;
        }
        foreach (var line in new[] { r.Frames, r.Game, r.Floor, r.Unlit, r.Bare, r.FloorRatio, r.UnlitRatio, r.Ratio, r.Statics, r.Flushes })
            if (line != null) Console.WriteLine("  " + line);
        bool ok = Budget.AtMost("game frame, median", Figures.After(r.Game, "median ") ?? double.NaN, FrameBudgetMilliseconds, "ms", "0.00");
        Console.WriteLine($"  {"game frame, 99th percentile",-44} {Figures.After(r.Game, "percentile ") ?? double.NaN,11:0.00} ms   (no budget)");
        ok &= Budget.AtMost("game frame beside the no-3D floor frame, medians", Figures.After(r.FloorRatio, "frame is ") ?? double.NaN, FloorRatioBudget, "times", "0.00");
        Console.WriteLine($"  {"game frame beside the unlit house, medians",-44} {Figures.After(r.UnlitRatio, "frame is ") ?? double.NaN,11:0.00} times   (no budget)");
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
