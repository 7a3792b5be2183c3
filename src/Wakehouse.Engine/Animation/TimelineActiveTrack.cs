namespace Wakehouse.Engine.Animation;

/// <summary>Switches one object on and off at given times; before its first key it leaves the object alone.</summary>
public sealed class TimelineActiveTrack : TimelineTrack
{
    private readonly KeyframeCurve<bool> keys = new();

    internal TimelineActiveTrack(Timeline owner, SceneObject target) : base(owner) => Target = target;

    public SceneObject Target { get; }

    public override float EndTime => keys.LastTime;

    public TimelineActiveTrack At(float time, bool active)
    {
        Owner.CheckEditable();
        keys.Add(time, active);
        return this;
    }

    internal override void Evaluate(float time)
    {
        int i = keys.Floor(time);
        if (i >= 0) Target.SetActive(keys[i]);
    }
}
