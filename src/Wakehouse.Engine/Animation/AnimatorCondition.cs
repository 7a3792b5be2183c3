namespace Wakehouse.Engine.Animation;

/// <summary>A test of one parameter that a transition needs to pass.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold)
{
    internal int ParameterIndex { get; init; }
    internal AnimatorParameterType Type { get; init; }
}
