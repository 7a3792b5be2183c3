namespace Wakehouse.Tests;

/// <summary>
/// What a stretch of frames allocates on the test's own thread. The runtime's count has been seen to hold a few
/// hundred bytes to a few kilobytes that nothing of the game allocated (over a bare spin, too), and its one-off
/// work on the thread (a method compiled again at its next tier, a lazy static) shows once; garbage the frames
/// make shows every time. So the stretch is counted up to three times and the least count is the frames' own.
/// </summary>
internal static class Allocations
{
    public static long Of(Action frames)
    {
        long least = long.MaxValue;
        for (int count = 0; count < 3 && least != 0; count++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
