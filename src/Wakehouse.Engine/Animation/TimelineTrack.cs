namespace Wakehouse.Engine.Animation;

/// <summary>One keyed line of a timeline, applied at the timeline's time every frame it plays.</summary>
public abstract class TimelineTrack
{
    private protected TimelineTrack(Timeline owner) => Owner = owner;

    private protected Timeline Owner { get; }

    /// <summary>The time of the track's last key.</summary>
    public abstract float EndTime { get; }

    internal abstract void Evaluate(float time);
}
