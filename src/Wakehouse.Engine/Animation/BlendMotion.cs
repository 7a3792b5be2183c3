namespace Wakehouse.Engine.Animation;

/// <summary>A clip of a blend state and the value of the blend parameter at which it shows alone.</summary>
public readonly record struct BlendMotion(float Threshold, AnimationClip Clip);
