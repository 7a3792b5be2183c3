using System.Diagnostics;

namespace Wakehouse.Bench;

/// <summary>
/// A steady headless frame of the whole game at its hardest: the furnished house at Extreme, both enemies
/// chasing the player, the hand on a door, the run timer, the lamps, the dust, groans and their captions.
/// </summary>
public static class GameBench
{
    public const double FrameBudgetMicroseconds = 50;
    private const int FirstSecond = 60;
    private const double WarmupSeconds = 3;
    private const int Batches = 21;
    private const int FramesPerBatch = 300;

    public static int Run()
    {
        using var run = new ChaseRun();
        // every run of the game is recorded: the frame is measured with its recording
        run.Host.Recorder = new Engine.Runs.RunRecorder();
        // the first second of play is left out: the budget is for the steady state after it
        run.Step(FirstSecond);
        if (!run.Chasing || run.Hand.handButton is not { ActiveSelf: true })
        {
            Console.Error.WriteLine("game: the enemies are not both chasing, or the hand offers nothing: the scene is not the one measured");
            return 1;
        }

        // Every byte from here on counts. The clock waits for the runtime to finish compiling the hot code,
        // which is the runtime's start-up, not the game's.
        var perFrame = new double[Batches];
        long frames = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long warmup = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warmup).TotalSeconds < WarmupSeconds)
        {
            run.Step(100);
            frames += 100;
        }
        for (int b = 0; b < Batches; b++)
        {
            long start = Stopwatch.GetTimestamp();
            run.Step(FramesPerBatch);
            perFrame[b] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / FramesPerBatch;
        }
        frames += Batches * FramesPerBatch;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (run.Bitten || !run.Chasing)
        {
            Console.Error.WriteLine("game: an enemy bit or stopped chasing while measured: the scene is not the one measured");
            return 1;
        }

        Array.Sort(perFrame);
        Console.WriteLine($"game: the house at Extreme, both enemies chasing, the hand on a door: {frames} frames after the first second ({run.Host.Time.UnscaledNow / 60:0} minutes of play), the last {Batches * FramesPerBatch} timed");
        bool ok = Budget.AtMost("simulation frame, median", perFrame[Batches / 2], FrameBudgetMicroseconds, "µs");
        ok &= Budget.AtMost("allocated per frame after the first second", (double)allocated / frames, 0, "bytes", "0.###");
        return ok ? 0 : 1;
    }
}
