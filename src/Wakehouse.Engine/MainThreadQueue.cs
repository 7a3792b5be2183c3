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

    private readonly List<(long Frame, Action Action)> scheduled = new();

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread in the frame numbered <paramref name="frame"/> (a frame
    /// already begun or past runs it in the next drain), in the order the actions were scheduled. A playback hands
    /// back a recorded answer on its recorded frame this way. Main thread only.
    /// </summary>
    public void PostAt(long frame, Action action) => scheduled.Add((frame, action));

    /// <summary>Actions scheduled for a later frame and not yet run.</summary>
    public int ScheduledCount => scheduled.Count;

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

    /// <summary>
    /// Runs one posted completion now, if one is waiting; false when none is. Lets the main thread wait inside a
    /// frame for an answer it must hand back on that frame.
    /// </summary>
    public bool RunOnePosted(Action<Exception> report)
    {
        if (!queue.TryDequeue(out var action)) return false;
        try { action(); }
        catch (Exception e) { report(e); }
        return true;
    }

    internal void Drain(long frame, Action<Exception> report)
    {
        for (int i = 0; i < scheduled.Count;)
        {
            if (scheduled[i].Frame > frame)
            {
                i++;
                continue;
            }
            var action = scheduled[i].Action;
            scheduled.RemoveAt(i);
            try { action(); }
            catch (Exception e) { report(e); }
        }
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { report(e); }
        }
    }
}
