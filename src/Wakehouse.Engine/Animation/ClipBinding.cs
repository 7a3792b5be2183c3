namespace Wakehouse.Engine.Animation;

/// <summary>A clip's tracks resolved to the mixer slots of the objects they animate (-1 where a path led nowhere).</summary>
internal sealed class ClipBinding
{
    public ClipBinding(AnimationClip clip, int[] slots, bool complete)
    {
        Clip = clip;
        Slots = slots;
        Complete = complete;
    }

    public AnimationClip Clip { get; }
    public int[] Slots { get; }
    public bool Complete { get; }
}
