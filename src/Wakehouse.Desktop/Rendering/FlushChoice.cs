namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// Whether the frame hands its work to the driver part way through (<see cref="GlFlush"/>). On a machine with
/// cores to spare the software renderer draws one batch on its threads while the game queues the next; on a
/// machine whose cores are all busy the extra hand-over only costs. Which it is cannot be known beforehand
/// and changes as other programs come and go, so it is measured: a stretch of frames with the flushes, a
/// stretch without, the one with the shorter median kept for a while, then both tried again.
/// </summary>
public sealed class FlushChoice
{
    /// <summary>Frames in each stretch that is tried.</summary>
    public const int TrialFrames = 48;

    /// <summary>Frames the faster way is kept before both are tried again (about half a minute at 60 a second).</summary>
    public const int KeptFrames = 1800;

    private readonly double[] withFlushes = new double[TrialFrames];
    private readonly double[] withoutFlushes = new double[TrialFrames];
    private int frame;

    /// <summary>Whether the coming frame flushes part way.</summary>
    public bool Flush { get; private set; } = true;

    /// <summary>How many times both ways were tried and one kept, for tests and the bench.</summary>
    public int Decisions { get; private set; }

    /// <summary>The ratio of the median without flushes to the median with them at the last decision (above 1: flushes helped).</summary>
    public double LastRatio { get; private set; } = double.NaN;

    /// <summary>After each frame: how long it took to draw, in milliseconds.</summary>
    public void Record(double milliseconds)
    {
        int cycle = 2 * TrialFrames + KeptFrames;
        int at = frame % cycle;
        if (at < TrialFrames) withFlushes[at] = milliseconds;
        else if (at < 2 * TrialFrames) withoutFlushes[at - TrialFrames] = milliseconds;
        frame++;
        at = frame % cycle;
        if (at < TrialFrames) Flush = true;
        else if (at < 2 * TrialFrames) Flush = false;
        else if (at == 2 * TrialFrames)
        {
            double on = Median(withFlushes), off = Median(withoutFlushes);
            LastRatio = on > 0 ? off / on : double.NaN;
            Flush = on <= off;
            Decisions++;
        }
    }

    /// <summary>The median, sorting the stretch in place (it is written afresh before it is read again).</summary>
    private static double Median(double[] times)
    {
        Array.Sort(times);
        return times[times.Length / 2];
    }
}
