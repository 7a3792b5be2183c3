/*
 * Times a frame function once it has warmed up, and reports the median batch's time per frame with
 * the average bytes allocated. Only the calling thread's allocations are counted, so the function
 * must do its work on that thread.
 */
using System.Diagnostics;

namespace Wakehouse.Bench;

/// <summary>Runs a frame function to a steady state, then times it in batches and counts what it allocates.</summary>
public static class Measure
{
    public readonly record struct Result(double NanosecondsPerFrame, double BytesPerFrame, long Frames);

    public static Result Frames(Action<int> stepFrames, double warmupSeconds = 3, int batches = 15, int framesPerBatch = 400)
    {
        var warmup = Stopwatch.StartNew();
        while (warmup.Elapsed.TotalSeconds < warmupSeconds) stepFrames(100);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var perFrame = new double[batches];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < batches; b++)
        {
            long start = Stopwatch.GetTimestamp();
            stepFrames(framesPerBatch);
            long ticks = Stopwatch.GetTimestamp() - start;
            // At 10,000,000 ticks a second, 40,000 ticks over 400 frames come to 10,000 ns a
            // frame.
            perFrame[b] = ticks * (1e9 / Stopwatch.Frequency) / framesPerBatch;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Array.Sort(perFrame);
        long frames = (long)batches * framesPerBatch;
        // Bytes are averaged over all batches, not taken from the median one, so a single small
        // allocation still gives a figure above zero.
        return new Result(perFrame[batches / 2], (double)allocated / frames, frames);
    }
}
