namespace Wakehouse.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It fires when all its conditions hold and, with an
/// exit time, once the source state has played that far; then it cross-fades over its duration. A
/// transition with neither a condition nor an exit time never fires.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        this.controller = controller;
        Source = source;
        Destination = destination;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Seconds of the cross-fade into the destination; 0 jumps.</summary>
    public float Duration { get; private set; }

    public bool HasExitTime { get; private set; }

    /// <summary>Normalized time of the source state (1 = the end of its clip) from which the transition may fire.</summary>
    public float ExitTime { get; private set; }

    /// <summary>Whether a transition from any state may fire while its destination is already the current state.</summary>
    public bool CanTransitionToSelf { get; private set; }

    internal List<AnimatorCondition> ConditionList => conditions;

    public AnimatorTransition WhenTrue(string parameter) => When(parameter, AnimatorConditionMode.If, 0, AnimatorParameterType.Bool);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, AnimatorConditionMode.IfNot, 0, AnimatorParameterType.Bool);
    public AnimatorTransition WhenTrigger(string parameter) => When(parameter, AnimatorConditionMode.If, 0, AnimatorParameterType.Trigger);
    public AnimatorTransition WhenGreater(string parameter, float value) => When(parameter, AnimatorConditionMode.Greater, value, null);
    public AnimatorTransition WhenLess(string parameter, float value) => When(parameter, AnimatorConditionMode.Less, value, null);
    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value, AnimatorParameterType.Int);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value, AnimatorParameterType.Int);

    public AnimatorTransition WithDuration(float seconds)
    {
        controller.CheckOpen();
        if (!float.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "a transition lasts a finite number of seconds, 0 or more");
        Duration = seconds;
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        controller.CheckOpen();
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "an exit time is a finite normalized time, 0 or more");
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf()
    {
        controller.CheckOpen();
        CanTransitionToSelf = true;
        return this;
    }

    private AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold, AnimatorParameterType? needed)
    {
        controller.CheckOpen();
        int index = controller.ParameterIndex(parameter);
        if (index < 0) throw new ArgumentException($"the controller has no parameter named '{parameter}'; add it before the transitions that test it", nameof(parameter));
        var type = controller.Parameters[index].Type;
        bool fits = needed switch
        {
            AnimatorParameterType.Bool => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            AnimatorParameterType.Trigger => type == AnimatorParameterType.Trigger,
            AnimatorParameterType.Int => type == AnimatorParameterType.Int,
            _ => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
        };
        if (!fits) throw new ArgumentException($"parameter '{parameter}' is a {type} and cannot be tested with {mode}", nameof(parameter));
        conditions.Add(new AnimatorCondition(parameter, mode, threshold) { ParameterIndex = index, Type = type });
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "any state"} -> {Destination.Name}";
}
