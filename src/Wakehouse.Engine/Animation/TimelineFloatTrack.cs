namespace Wakehouse.Engine.Animation;

/// <summary>A keyed number handed to a setter every frame (a light's intensity, a volume), interpolated between keys.</summary>
public sealed class TimelineFloatTrack : TimelineTrack
{
    private readonly KeyframeCurve<float> keys = new();
    private readonly Action<float> setter;

    internal TimelineFloatTrack(Timeline owner, Action<float> setter) : base(owner) => this.setter = setter;

    public override float EndTime => keys.LastTime;

    public TimelineFloatTrack Key(float time, float value)
    {
        Owner.CheckEditable();
        keys.Add(time, value);
        return this;
    }

    internal override void Evaluate(float time)
    {
        if (keys.Count == 0) return;
        keys.Locate(time, out int a, out int b, out float u);
        setter(MathUtil.Lerp(keys[a], keys[b], u));
    }
}
