/*
 * Advances component routines and named delayed calls on the host's clock. Start runs a routine to
 * its first wait at once; Step then records what it waits for and the earliest frame that may
 * resume it. In each frame RunFramePhase comes first and RunEndOfFramePhase last. Stopped or
 * finished entries are merely marked until the end-of-frame phase prunes them, so stopping one
 * does not shift the indexes a phase is walking.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Wakehouse.Engine;

/// <summary>Runs the timed sequences and delayed invocations of every component.</summary>
internal sealed class SequenceScheduler
{
    /// <summary>
    /// Shared by all schedulers and keyed by runtime type and name. A failed lookup is stored as
    /// null, so reflection is not asked again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private static readonly Predicate<TimedSequence> Ended = static s => !s.IsRunning;
    private static readonly Predicate<DelayedCall> CallDone = static c => c.Done;

    private readonly GameHost host;
    private readonly List<TimedSequence> running = new();
    private readonly List<DelayedCall> calls = new();
    private bool inEndOfFrame;

    public SequenceScheduler(GameHost host) => this.host = host;

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++) if (running[i].IsRunning) n++;
            return n;
        }
    }

    /// <summary>
    /// Returns null and disposes the routine when refused. A routine that finishes in its first
    /// step comes back already ended.
    /// </summary>
    public TimedSequence? Start(Component owner, IEnumerator<Wait> routine)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            host.Log.Error($"A timed sequence cannot start on '{owner.SceneObject.Name}': the object is inactive");
            routine.Dispose();
            return null;
        }
        var seq = new TimedSequence(owner, routine);
        // Listed before the first step, so that StopAll called from within the routine finds it.
        running.Add(seq);
        Step(seq);
        return seq;
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].Stop();
    }

    public void Invoke(Component owner, string methodName, float delay)
    {
        // Matches parameterless methods alone; private ones declared in a base class are not found
        // by this lookup.
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method == null)
        {
            host.Log.Error($"{owner.GetType().Name} has no operation named '{methodName}' to invoke");
            return;
        }
        calls.Add(new DelayedCall(owner, method, host.Time.NowPrecise + delay, NextFrame()));
    }

    public void CancelInvokes(Component owner)
    {
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Owner == owner) calls[i].Done = true;
    }

    /// <summary>After the per-frame callbacks: sequences waiting for the next frame or for seconds, and due invocations.</summary>
    public void RunFramePhase()
    {
        inEndOfFrame = false;
        long frame = host.Time.FrameCount;
        double now = host.Time.NowPrecise;
        // Counted up front: sequences started during the pass land beyond the count and are not
        // stepped again in it.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.IsRunning || s.EarliestFrame > frame) continue;
            if (s.Kind == WaitKind.NextFrame || (s.Kind == WaitKind.Seconds && now >= s.ResumeAt)) Step(s);
        }
        int callCount = calls.Count;
        for (int i = 0; i < callCount; i++)
        {
            var c = calls[i];
            if (c.Done || c.EarliestFrame > frame || now < c.DueAt) continue;
            // Marked first, so the call runs once even if it throws. A destroyed owner's call is
            // dropped; an inactive owner's still runs.
            c.Done = true;
            if (c.Owner.IsDestroyed) continue;
            try { c.Method.Invoke(c.Owner, null); }
            catch (TargetInvocationException e) { host.ReportComponentException(c.Owner, e.InnerException ?? e); }
        }
    }

    public void RunEndOfFramePhase()
    {
        inEndOfFrame = true;
        long frame = host.Time.FrameCount;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (s.IsRunning && s.Kind == WaitKind.EndOfFrame && s.EarliestFrame <= frame) Step(s);
        }
        inEndOfFrame = false;
        running.RemoveAll(Ended);
        calls.RemoveAll(CallDone);
    }

    public void Clear()
    {
        foreach (var s in running) s.Stop();
        running.Clear();
        calls.Clear();
    }

    private void Step(TimedSequence s)
    {
        bool more;
        try { more = s.Routine.MoveNext(); }
        catch (Exception e)
        {
            s.Stop();
            host.ReportComponentException(s.Owner, e);
            return;
        }
        // The routine may have been stopped while it ran, for example by its own call to StopAll.
        if (!s.IsRunning) return;
        if (!more) { s.Stop(); return; }
        var wait = s.Routine.Current;
        long frame = host.Time.FrameCount;
        s.Kind = wait.Kind;
        switch (wait.Kind)
        {
            case WaitKind.EndOfFrame:
                // Asked for during frame 10's callbacks, the wait ends at the close of frame 10;
                // asked for in the end-of-frame phase, at the close of frame 11.
                s.EarliestFrame = inEndOfFrame ? frame + 1 : frame;
                break;
            case WaitKind.Seconds:
                // Both limits must pass: with 0.2-second frames, a wait of 0.5 seconds begun in
                // frame 10 at time 2.0 is due at 2.5 and resumes in frame 13, at 2.6.
                s.EarliestFrame = NextFrame();
                s.ResumeAt = host.Time.NowPrecise + wait.Duration;
                break;
            default:
                s.EarliestFrame = NextFrame();
                break;
        }
    }

    // Between frames (scene build, a test, a service) the frame count already names the coming frame.
    private long NextFrame() => host.InFrame ? host.Time.FrameCount + 1 : host.Time.FrameCount;

    /// <summary>
    /// Runs once DueAt and EarliestFrame are both reached, so a zero delay asked for within a frame
    /// waits for the next one.
    /// </summary>
    private sealed class DelayedCall(Component owner, MethodInfo method, double dueAt, long earliestFrame)
    {
        public Component Owner { get; } = owner;
        public MethodInfo Method { get; } = method;
        public double DueAt { get; } = dueAt;
        public long EarliestFrame { get; } = earliestFrame;
        public bool Done { get; set; }
    }
}
