/*
 * Collects position, rotation and scale keys in separate curves of one ClipTrack, then samples
 * them at the timeline's time and writes the target's local transform. Keys go in only while the
 * owner is not playing, as it reads its duration once when play starts.
 */
using System.Numerics;

namespace Wakehouse.Engine.Animation;

/// <summary>Keyed local pose of one object: position, rotation and scale, each only where keyed.</summary>
public sealed class TimelineTransformTrack : TimelineTrack
{
    /// <summary>
    /// The path plays no part here, since Target is held directly.
    /// </summary>
    private readonly ClipTrack keys = new("");

    internal TimelineTransformTrack(Timeline owner, SceneObject target) : base(owner) => Target = target;

    public SceneObject Target { get; }

    public override float EndTime => keys.EndTime;

    public TimelineTransformTrack Position(float time, Vector3 position)
    {
        Owner.CheckEditable();
        keys.Positions.Add(time, position);
        return this;
    }

    public TimelineTransformTrack Position(float time, float x, float y, float z) => Position(time, new Vector3(x, y, z));

    public TimelineTransformTrack Rotation(float time, Quaternion rotation)
    {
        Owner.CheckEditable();
        keys.Rotations.Add(time, Quaternion.Normalize(rotation));
        return this;
    }

    /// <summary>A rotation key from Euler angles in degrees.</summary>
    public TimelineTransformTrack Euler(float time, float x, float y, float z) => Rotation(time, MathUtil.FromEulerDegrees(new Vector3(x, y, z)));

    public TimelineTransformTrack Scale(float time, Vector3 scale)
    {
        Owner.CheckEditable();
        keys.Scales.Add(time, scale);
        return this;
    }

    internal override void Evaluate(float time)
    {
        var t = Target.Transform;
        // Unkeyed parts must be skipped: sampling an empty curve gives zero, identity or one,
        // which would overwrite the object's own pose. Before its first key a keyed part already
        // takes that key's value.
        if (keys.HasPosition) t.LocalPosition = keys.SamplePosition(time);
        if (keys.HasRotation) t.LocalRotation = keys.SampleRotation(time);
        if (keys.HasScale) t.LocalScale = keys.SampleScale(time);
    }
}
