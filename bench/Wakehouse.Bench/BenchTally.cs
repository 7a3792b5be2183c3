namespace Wakehouse.Bench;

/// <summary>
/// What the simulated players saw: each answered request's latency, the failures, and which failures fell
/// in the time the server was down (from the kill until it listened again), which are counted apart.
/// </summary>
public sealed class BenchTally
{
    private readonly object gate = new();
    private readonly List<double> latencies = new();
    private readonly Dictionary<string, List<double>> byRoute = new(StringComparer.Ordinal);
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

    public void Ok(double milliseconds, string? route = null)
    {
        lock (gate)
        {
            latencies.Add(milliseconds);
            if (route != null)
            {
                if (!byRoute.TryGetValue(route, out var list)) byRoute[route] = list = new List<double>();
                list.Add(milliseconds);
            }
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
        lock (gate) return Of(latencies);
    }

    /// <summary>The slowest answered request, in milliseconds.</summary>
    public double Slowest
    {
        get { lock (gate) return latencies.Count == 0 ? 0 : latencies.Max(); }
    }

    /// <summary>The slowest answered request of the routes, in milliseconds.</summary>
    public double SlowestOf(params string[] routes)
    {
        lock (gate) return routes.Where(byRoute.ContainsKey).SelectMany(r => byRoute[r]).DefaultIfEmpty(0).Max();
    }

    /// <summary>The median and 99th percentile of one route's answered requests, and how many there were.</summary>
    public (double Median, double P99, int Count) Percentiles(string route)
    {
        lock (gate)
        {
            if (!byRoute.TryGetValue(route, out var list)) return (0, 0, 0);
            var (median, p99) = Of(list);
            return (median, p99, list.Count);
        }
    }

    private static (double Median, double P99) Of(List<double> values)
    {
        if (values.Count == 0) return (0, 0);
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return (sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)]);
    }
}
