namespace Wakehouse.Desktop.Diagnostics;

/// <summary>Percentiles of frame times, read from a sorted copy so that the recording stays in its order.</summary>
public static class FrameStatistics
{
    /// <summary>Sorts the frames in place and gives the value at a share (0.5 the median) by nearest rank; 0 with none.</summary>
    public static double Percentile(Span<double> sorted, double share)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public static double[] Sorted(ReadOnlySpan<double> frames)
    {
        var copy = frames.ToArray();
        Array.Sort(copy);
        return copy;
    }
}
