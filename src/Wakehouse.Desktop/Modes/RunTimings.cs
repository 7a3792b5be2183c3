using System.Diagnostics;
using System.Globalization;
using Wakehouse.Desktop.Diagnostics;
using Wakehouse.Game.Run;

namespace Wakehouse.Desktop.Modes;

/// <summary>
/// What `--timings` prints: how long after the process started the first frame was on the screen, and at
/// the end of the run the frame times (median, 99th and 99.9th percentile), the full (generation 2)
/// garbage collections once the run left the menu, and the process's peak resident memory. The frame
/// times go into an array made up front, so recording them costs nothing.
/// </summary>
public sealed class RunTimings
{
    /// <summary>About a quarter of an hour at three hundred frames a second; a longer run keeps its latest frames.</summary>
    public const int Capacity = 1 << 18;

    private readonly double[] frames = new double[Capacity];
    private long count;
    private long frameStarted;
    private int fullCollectionsAtRunStart = -1;
    private readonly Game.Run.RunState? run;

    private RunTimings(Game.Run.RunState? run) => this.run = run;

    /// <summary>The timings a run keeps: asked for, or a bench's, which prints its start-up time; else none.</summary>
    public static RunTimings? For(DesktopOptions options, Game.Run.RunState? run = null) =>
        options.Timings || options.BenchFrames != null ? new RunTimings(run) : null;

    /// <summary>Milliseconds from the process's start to the end of the first frame; null until it was drawn.</summary>
    public double? StartupMilliseconds { get; private set; }

    /// <summary>The time since the process started, as the system counts it.</summary>
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>At the top of each frame: ends the timing of the one before, and notes when the run leaves the menu.</summary>
    public void FrameStart()
    {
        long now = Stopwatch.GetTimestamp();
        if (frameStarted != 0)
        {
            if (StartupMilliseconds == null)
            {
                StartupMilliseconds = SinceProcessStart();
                Console.WriteLine($"timings: the first frame was drawn {Format(StartupMilliseconds.Value, "0")} ms after the process started");
            }
            frames[count++ % Capacity] = Stopwatch.GetElapsedTime(frameStarted, now).TotalMilliseconds;
        }
        frameStarted = now;
        // The day counter turns from 0 when a run begins: from then on the player is in the house.
        if (fullCollectionsAtRunStart < 0 && run is { CurrentDay: > 0 }) fullCollectionsAtRunStart = GC.CollectionCount(2);
    }

    /// <summary>The figures of the whole run, one line each.</summary>
    public void Report(TextWriter into)
    {
        int kept = (int)Math.Min(count, Capacity);
        var sorted = FrameStatistics.Sorted(frames.AsSpan(0, kept));
        double median = FrameStatistics.Percentile(sorted, 0.5);
        double p99 = FrameStatistics.Percentile(sorted, 0.99);
        double p999 = FrameStatistics.Percentile(sorted, 0.999);
        double longest = kept > 0 ? sorted[^1] : 0;
        string latest = count > Capacity ? $" (the latest {kept} of {count})" : "";
        into.WriteLine($"timings: {kept} frames{latest}: median {Format(median, "0.00")} ms, 99th percentile {Format(p99, "0.00")} ms, " +
            $"99.9th percentile {Format(p999, "0.00")} ms ({Format(median > 0 ? p999 / median : 0, "0.00")} times the median), longest {Format(longest, "0.0")} ms");
        int all = GC.CollectionCount(2);
        into.WriteLine(fullCollectionsAtRunStart < 0
            ? $"timings: the run never left the menu; full collections in all: {all}"
            : $"timings: full collections after the menu: {all - fullCollectionsAtRunStart} ({all} in all)");
        into.WriteLine($"timings: peak resident memory {Format(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), "0")} MB");
    }

    private static string Format(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
