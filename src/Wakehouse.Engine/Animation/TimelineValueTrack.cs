namespace Wakehouse.Engine.Animation;

/// <summary>
/// A keyed value handed to a setter every frame (a light's intensity or colour, a volume), interpolated
/// between keys by the track's own blend.
/// </summary>
public sealed class TimelineValueTrack<T> : TimelineTrack where T : struct
{
    private readonly KeyframeCurve<T> keys = new();
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> blend;

    internal TimelineValueTrack(Timeline owner, Action<T> setter, Func<T, T, float, T> blend) : base(owner)
    {
        this.setter = setter;
        this.blend = blend;
    }

    public override float EndTime => keys.LastTime;

    public TimelineValueTrack<T> Key(float time, T value)
    {
        Owner.CheckEditable();
        keys.Add(time, value);
        return this;
    }

    internal override void Evaluate(float time)
    {
        if (keys.Count == 0) return;
        keys.Locate(time, out int a, out int b, out float u);
        setter(blend(keys[a], keys[b], u));
    }
}
