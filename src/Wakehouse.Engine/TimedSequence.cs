/*
 * Holds an iterator together with its owner and the wait state that decides when it resumes.
 */
namespace Wakehouse.Engine;

/// <summary>A C# iterator run step by step on a component.</summary>
public sealed class TimedSequence
{
    internal TimedSequence(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait> Routine { get; }
    internal WaitKind Kind { get; set; }
    internal double ResumeAt { get; set; }
    internal long EarliestFrame { get; set; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        // A repeated Stop does nothing, so Stop disposes the iterator, running its pending finally
        // blocks, only once.
        if (!IsRunning) return;
        IsRunning = false;
        Routine.Dispose();
    }
}
