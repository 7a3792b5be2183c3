namespace Wakehouse.Engine.Animation;

/// <summary>
/// A state of an animator controller: one clip, or a 1D blend of clips by a float parameter (idle at
/// "Speed" 0 into walk at 1), and the transitions that leave it.
/// </summary>
public sealed class AnimatorState
{
    private readonly AnimatorController controller;
    private readonly List<BlendMotion> motions = new();
    private readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(AnimatorController controller, string name, int index, AnimationClip? clip, string? blendParameter, int blendParameterIndex)
    {
        this.controller = controller;
        Name = name;
        Index = index;
        Clip = clip;
        BlendParameter = blendParameter;
        BlendParameterIndex = blendParameterIndex;
    }

    public string Name { get; }

    /// <summary>The clip of a single-clip state; null for a blend state or an empty one.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>The float parameter a blend state blends by; null for a single-clip state.</summary>
    public string? BlendParameter { get; }

    public IReadOnlyList<BlendMotion> Motions => motions;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Playback speed of the state's clips.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Looping states wrap their time; the others hold their last pose while the state lasts.</summary>
    public bool IsLooping
    {
        get
        {
            if (Clip != null) return Clip.IsLooping;
            for (int i = 0; i < motions.Count; i++)
                if (motions[i].Clip.IsLooping) return true;
            return false;
        }
    }

    internal int Index { get; }
    internal int BlendParameterIndex { get; }
    internal List<BlendMotion> MotionList => motions;
    internal List<AnimatorTransition> TransitionList => transitions;

    /// <summary>Adds a clip to a blend state; the clips are ordered by threshold.</summary>
    public AnimatorState AddMotion(float threshold, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        controller.CheckOpen();
        if (BlendParameter == null) throw new InvalidOperationException($"state '{Name}' plays one clip; make a blend state to blend clips");
        if (!float.IsFinite(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold), "a blend threshold is a finite number");
        int i = motions.Count;
        while (i > 0 && motions[i - 1].Threshold > threshold) i--;
        motions.Insert(i, new BlendMotion(threshold, clip));
        return this;
    }

    public override string ToString() => Name;
}
