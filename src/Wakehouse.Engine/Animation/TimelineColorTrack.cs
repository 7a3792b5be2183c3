/*
 * Keeps colour keys sorted by time and, on each evaluation, hands the setter the blend of the two
 * keys around that time.
 */
namespace Wakehouse.Engine.Animation;

/// <summary>A keyed colour handed to a setter every frame (a light's colour), interpolated between keys.</summary>
public sealed class TimelineColorTrack : TimelineTrack
{
    private readonly KeyframeCurve<Color> keys = new();
    private readonly Action<Color> setter;

    internal TimelineColorTrack(Timeline owner, Action<Color> setter) : base(owner) => this.setter = setter;

    public override float EndTime => keys.LastTime;

    public TimelineColorTrack Key(float time, Color value)
    {
        Owner.CheckEditable();
        keys.Add(time, value);
        return this;
    }

    internal override void Evaluate(float time)
    {
        if (keys.Count == 0) return;
        // Outside the keys, a and b are the same end key, so its colour holds; keys at 1 and 3
        // give u = 0.25 at 1.5.
        keys.Locate(time, out int a, out int b, out float u);
        setter(Color.Lerp(keys[a], keys[b], u));
    }
}
