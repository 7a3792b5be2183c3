namespace Wakehouse.Engine.Animation;

/// <summary>A named, keyframed motion of an object and its children, built in code with <see cref="Create"/>.</summary>
public sealed class AnimationClip
{
    private readonly ClipTrack[] tracks;

    internal AnimationClip(string name, float length, WrapMode wrapMode, ClipTrack[] tracks)
    {
        Name = name;
        Length = length;
        WrapMode = wrapMode;
        this.tracks = tracks;
    }

    /// <summary>Starts a clip: <c>AnimationClip.Create("open").Track("Hinge").Euler(0, 0, 0, 0).Euler(1, 0, 90, 0).Build()</c>.</summary>
    public static AnimationClipBuilder Create(string name) => new(name);

    public string Name { get; }

    /// <summary>Seconds; the last key's time unless the builder set it.</summary>
    public float Length { get; }

    public WrapMode WrapMode { get; }

    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    public IReadOnlyList<ClipTrack> Tracks => tracks;

    internal ClipTrack[] TrackArray => tracks;

    public ClipTrack? FindTrack(string path)
    {
        for (int i = 0; i < tracks.Length; i++)
            if (tracks[i].Path == path) return tracks[i];
        return null;
    }

    /// <summary>Maps a playing time to the time inside the clip that the wrap mode shows.</summary>
    public float WrapTime(float time)
    {
        if (!(Length > 0)) return 0;
        switch (WrapMode)
        {
            case WrapMode.Loop:
            {
                float t = time % Length;
                return t < 0 ? t + Length : t;
            }
            case WrapMode.PingPong:
            {
                float period = 2 * Length;
                float t = time % period;
                if (t < 0) t += period;
                return t > Length ? period - t : t;
            }
            default:
                return time < 0 ? 0 : time > Length ? Length : time;
        }
    }

    public override string ToString() => Name;
}
