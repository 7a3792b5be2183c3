using System.Collections.Concurrent;

namespace Wakehouse.Engine;

/// <summary>Where services post their completions; the engine runs them on the main thread once per frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private int pendingWork;

    public int Count => queue.Count;

    /// <summary>Background work started and not yet posted back; lets a headless test wait for it.</summary>
    public int PendingWork => Volatile.Read(ref pendingWork);

    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>Runs <paramref name="work"/> on a worker thread and posts its result back to the main thread.</summary>
    public void RunInBackground<T>(Func<T> work, Action<T> onMainThread, Action<Exception> onError)
    {
        Interlocked.Increment(ref pendingWork);
        Task.Run(() =>
        {
            try
            {
                var result = work();
                Post(() => onMainThread(result));
            }
            catch (Exception e)
            {
                Post(() => onError(e));
            }
            finally
            {
                Interlocked.Decrement(ref pendingWork);
            }
        });
    }

    internal void Drain(Action<Exception> report)
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { report(e); }
        }
    }
}
