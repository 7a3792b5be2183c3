namespace Wakehouse.Engine.Animation;

/// <summary>
/// Advances clip animations, animators and timelines once per frame on scaled game time, after the
/// per-frame callbacks, so that what they write to local transforms is what is drawn. Timelines go last:
/// a sequence playing over an animated object has the final word.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly LiveList<ClipAnimation> clipAnimations = new();
    private readonly LiveList<Animator> animators = new();
    private readonly LiveList<Timeline> timelines = new();

    public AnimationSystem(GameHost host) : base(host) { }

    internal void Add(ClipAnimation c) => clipAnimations.Add(c);
    internal void Remove(ClipAnimation c) => clipAnimations.Remove(c);
    internal void Add(Animator a) => animators.Add(a);
    internal void Remove(Animator a) => animators.Remove(a);
    internal void Add(Timeline t) => timelines.Add(t);
    internal void Remove(Timeline t) => timelines.Remove(t);

    protected internal override void LateFrame(float dt)
    {
        clipAnimations.Compact();
        animators.Compact();
        timelines.Compact();
        for (int i = 0; i < clipAnimations.Count; i++) clipAnimations[i]?.Advance(dt);
        for (int i = 0; i < animators.Count; i++) animators[i]?.Advance(dt);
        for (int i = 0; i < timelines.Count; i++) timelines[i]?.Advance(dt);
    }

    protected internal override void SceneUnloading()
    {
        clipAnimations.Clear();
        animators.Clear();
        timelines.Clear();
    }
}
