namespace Wakehouse.Engine.Animation;

/// <summary>One clip of a clip animation with its playback: time, speed, blend weight, playing or not.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public AnimationClip Clip { get; internal set; }
    public float Length => Clip.Length;

    /// <summary>Playback speed: 1 is as authored, 2 twice as fast, negative runs backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds played since the clip started (wrapped for looping clips).</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    /// <summary>The share of the pose this clip has now, 0 to 1; moves during a cross-fade.</summary>
    public float Weight { get; internal set; }

    public bool IsPlaying { get; internal set; }

    internal float TargetWeight { get; set; }
    internal float FadeRate { get; set; }
    internal ClipBinding? Binding { get; set; }
    internal bool ReachedEnd { get; set; }

    internal void Start()
    {
        IsPlaying = true;
        ReachedEnd = false;
        Time = Speed < 0 ? Length : 0;
    }

    internal void Halt()
    {
        IsPlaying = false;
        ReachedEnd = false;
        Weight = 0;
        TargetWeight = 0;
        Time = 0;
    }

    public override string ToString() => Name;
}
