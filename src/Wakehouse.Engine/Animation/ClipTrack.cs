using System.Numerics;

namespace Wakehouse.Engine.Animation;

/// <summary>
/// The keys of one animated object: its path below the animated root ("" for the root itself, "Arm/Hand"
/// for a grandchild) and any of local position, local rotation, local scale and active flag.
/// </summary>
public sealed class ClipTrack
{
    internal ClipTrack(string path) => Path = path;

    public string Path { get; }

    internal KeyframeCurve<Vector3> Positions { get; } = new();
    internal KeyframeCurve<Quaternion> Rotations { get; } = new();
    internal KeyframeCurve<Vector3> Scales { get; } = new();
    internal KeyframeCurve<bool> Actives { get; } = new();

    public bool HasPosition => Positions.Count > 0;
    public bool HasRotation => Rotations.Count > 0;
    public bool HasScale => Scales.Count > 0;
    public bool HasActive => Actives.Count > 0;

    /// <summary>The time of the track's last key of any kind.</summary>
    public float EndTime => MathF.Max(MathF.Max(Positions.LastTime, Rotations.LastTime), MathF.Max(Scales.LastTime, Actives.LastTime));

    public Vector3 SamplePosition(float time)
    {
        if (Positions.Count == 0) return Vector3.Zero;
        Positions.Locate(time, out int a, out int b, out float u);
        return Vector3.Lerp(Positions[a], Positions[b], u);
    }

    public Quaternion SampleRotation(float time)
    {
        if (Rotations.Count == 0) return Quaternion.Identity;
        Rotations.Locate(time, out int a, out int b, out float u);
        return a == b ? Rotations[a] : ExactMath.Slerp(Rotations[a], Rotations[b], u);
    }

    public Vector3 SampleScale(float time)
    {
        if (Scales.Count == 0) return Vector3.One;
        Scales.Locate(time, out int a, out int b, out float u);
        return Vector3.Lerp(Scales[a], Scales[b], u);
    }

    /// <summary>The active flag steps at its keys; before the first key it is the first key's value.</summary>
    public bool SampleActive(float time)
    {
        if (Actives.Count == 0) return true;
        int i = Actives.Floor(time);
        return Actives[i < 0 ? 0 : i];
    }
}
