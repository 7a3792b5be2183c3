using System.Numerics;

namespace Wakehouse.Engine.Animation;

/// <summary>
/// Builds a clip key by key. Keys go to the track chosen by the last <see cref="Track"/> call, or to the
/// animated object itself before any such call.
/// </summary>
public sealed class AnimationClipBuilder
{
    private readonly string name;
    private readonly List<ClipTrack> tracks = new();
    private ClipTrack? current;
    private float? length;
    private WrapMode wrapMode = WrapMode.Once;
    private bool built;

    internal AnimationClipBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    /// <summary>Sets the clip's length in seconds instead of taking the last key's time.</summary>
    public AnimationClipBuilder Length(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "a clip's length is a finite number of seconds, 0 or more");
        length = seconds;
        return this;
    }

    public AnimationClipBuilder Wrap(WrapMode mode)
    {
        wrapMode = mode;
        return this;
    }

    public AnimationClipBuilder Loop() => Wrap(WrapMode.Loop);

    /// <summary>Chooses the object the next keys animate: "" for the animated object itself, "Head" or "Arm/Hand" below it.</summary>
    public AnimationClipBuilder Track(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckOpen();
        current = null;
        foreach (var t in tracks)
            if (t.Path == path) { current = t; break; }
        if (current == null)
        {
            current = new ClipTrack(path);
            tracks.Add(current);
        }
        return this;
    }

    public AnimationClipBuilder Position(float time, Vector3 position)
    {
        Current().Positions.Add(time, position);
        return this;
    }

    public AnimationClipBuilder Position(float time, float x, float y, float z) => Position(time, new Vector3(x, y, z));

    public AnimationClipBuilder Rotation(float time, Quaternion rotation)
    {
        Current().Rotations.Add(time, Quaternion.Normalize(rotation));
        return this;
    }

    /// <summary>A rotation key from Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public AnimationClipBuilder Euler(float time, float x, float y, float z) => Rotation(time, MathUtil.FromEulerDegrees(new Vector3(x, y, z)));

    public AnimationClipBuilder Scale(float time, Vector3 scale)
    {
        Current().Scales.Add(time, scale);
        return this;
    }

    public AnimationClipBuilder Active(float time, bool active)
    {
        Current().Actives.Add(time, active);
        return this;
    }

    public AnimationClip Build()
    {
        CheckOpen();
        built = true;
        float end = 0;
        foreach (var t in tracks) end = MathF.Max(end, t.EndTime);
        return new AnimationClip(name, length ?? end, wrapMode, tracks.ToArray());
    }

    private ClipTrack Current()
    {
        CheckOpen();
        if (current == null) Track("");
        return current!;
    }

    private void CheckOpen()
    {
        if (built) throw new InvalidOperationException($"clip '{name}' has been built; start a new builder for another clip");
    }
}
