using System.Collections.Concurrent;

namespace Wakehouse.Backend;

/// <summary>
/// Threads of their own for password hashing, a few, so that a burst of log-ins queues here
/// rather than taking every thread of the shared pool: board reads and posts keep their threads and their
/// latency while log-ins wait their turn, first come first served.
/// </summary>
public sealed class HashingPool
{
    private readonly BlockingCollection<Action> queue = new();

    public HashingPool(int workers)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        Workers = workers;
        for (int i = 0; i < workers; i++)
            new Thread(Work) { IsBackground = true, Name = "password hashing " + i, Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>
    /// The process's pool: a thread for every five cores, at least one and at most four. A hash fills 7 MiB of
    /// memory over and over, so hashes at once beyond a few only share the memory bus and the cache: they end no
    /// sooner, and everything else on the machine slows. On 15 cores, 200 log-ins at once beside 20 players
    /// reading the board took 0.6 s on 15 threads with the board's 99th percentile at 400 to 500 ms; 0.8 s on four
    /// with 88 ms; 1.0 s on three with 46 to 64 ms; 1.7 s on two with 16 ms. Three keep the board well inside its
    /// 100 ms, and 200 players registering at once within 1 s at the 99th percentile, where two took up to 1.9 s.
    /// </summary>
    public static HashingPool Shared { get; } = new(SharedWorkers(Environment.ProcessorCount));

    private static int SharedWorkers(int cores) => Math.Clamp(cores / 5, 1, 4);

    public int Workers { get; }

    /// <summary>Hashes waiting for a thread, not counting those being hashed.</summary>
    public int Waiting => queue.Count;

    public Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        queue.Add(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    // Hashing takes only what the rest leaves: board reads, posts, the run checks' processes and the database
    // go first when the cores are all busy, and a rush of log-ins still has every idle core.
    private void Work()
    {
        BackgroundThread.YieldToOtherWork();
        foreach (var work in queue.GetConsumingEnumerable()) work();
    }
}
