namespace Wakehouse.Engine.Animation;

/// <summary>Advances clip animations, animators and timelines once per frame.</summary>
public sealed class AnimationSystem : EngineSystem
{
    public AnimationSystem(GameHost host) : base(host) { }
}
