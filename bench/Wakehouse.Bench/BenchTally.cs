namespace Wakehouse.Bench;

/// <summary>
/// What the simulated players saw: each answered request's latency, the failures, and which failures fell
/// in the time the server was down (from the kill until it listened again), which are counted apart.
/// </summary>
public sealed class BenchTally
{
    private readonly object gate = new();
    private readonly List<double> latencies = new();
    private readonly List<string> firstErrors = new();
    private long downFromTicks = long.MaxValue;
    private long downUntilTicks = long.MinValue;

    public int Answered { get; private set; }
    public int Errors { get; private set; }
    public int DuringKill { get; private set; }

    public void ServerDown(long ticks)
    {
        lock (gate) downFromTicks = ticks;
    }

    public void ServerUp(long ticks)
    {
        lock (gate) downUntilTicks = ticks;
    }

    public void Ok(double milliseconds)
    {
        lock (gate)
        {
            latencies.Add(milliseconds);
            Answered++;
        }
    }

    /// <summary>A request that overlapped the time the server was down failed because of the kill; any other failure is an error.</summary>
    public void Failed(long startTicks, long endTicks, string what)
    {
        lock (gate)
        {
            bool down = downFromTicks != long.MaxValue && endTicks >= downFromTicks && (downUntilTicks == long.MinValue || startTicks <= downUntilTicks);
            if (down)
            {
                DuringKill++;
                return;
            }
            Errors++;
            if (firstErrors.Count < 5) firstErrors.Add(what);
        }
    }

    public IReadOnlyList<string> FirstErrors
    {
        get { lock (gate) return firstErrors.ToArray(); }
    }

    public (double Median, double P99) Percentiles()
    {
        lock (gate)
        {
            if (latencies.Count == 0) return (0, 0);
            var sorted = latencies.ToArray();
            Array.Sort(sorted);
            return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)]);
        }
    }
}
