using Wakehouse.Engine.Animation;

namespace Wakehouse.Game;

/// <summary>The player's hand; it also plays the head's clips when asked (the death at a bite).</summary>
public sealed class PlayerHand : Component
{
    // set by the code
    public ClipAnimation? animatorHead;

    protected override void Start() => animatorHead = Head();

    public void PlayAnimation(AnimationsTypes type) =>
        (animatorHead ??= Head())?.Play(type == AnimationsTypes.Death ? nameof(AnimationsTypes.Death) : nameof(AnimationsTypes.WakeUp));

    private ClipAnimation? Head() => SceneObject.ChildCount > 0 ? SceneObject[0].GetComponent<ClipAnimation>() : null;
}
