namespace Wakehouse.Engine.Animation;

/// <summary>
/// The parameters, states and transitions that animators play, built in code and shared by every animator
/// that uses it. It is fixed once an animator takes it.
/// <code>
/// var door = new AnimatorController().AddBool("open");
/// door.AddState("closed", closedClip);
/// door.AddState("open", openClip);
/// door.AddTransition("closed", "open").WhenTrue("open").WithDuration(0.1f);
/// door.AddTransition("open", "closed").WhenFalse("open").WithDuration(0.1f);
/// </code>
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> stateByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyStateTransitions = new();
    private string? defaultState;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>True once an animator uses the controller; it can no longer change.</summary>
    public bool IsInUse { get; private set; }

    /// <summary>The state an animator starts in: the first state added unless set.</summary>
    public string? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0].Name : null);
        set
        {
            CheckOpen();
            if (value != null && !stateByName.ContainsKey(value)) throw new ArgumentException($"the controller has no state named '{value}'", nameof(value));
            defaultState = value;
        }
    }

    internal List<AnimatorTransition> AnyStateList => anyStateTransitions;

    public AnimatorController AddFloat(string name, float initial = 0) => Add(new AnimatorParameter(name, AnimatorParameterType.Float, DefaultFloat: initial));
    public AnimatorController AddInt(string name, int initial = 0) => Add(new AnimatorParameter(name, AnimatorParameterType.Int, DefaultInt: initial));
    public AnimatorController AddBool(string name, bool initial = false) => Add(new AnimatorParameter(name, AnimatorParameterType.Bool, DefaultBool: initial));
    public AnimatorController AddTrigger(string name) => Add(new AnimatorParameter(name, AnimatorParameterType.Trigger));

    /// <summary>A state that plays one clip; a null clip makes a state that moves nothing.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip) => AddState(name, clip, null);

    /// <summary>A state that blends its clips (added with <see cref="AnimatorState.AddMotion"/>) by a float parameter.</summary>
    public AnimatorState AddBlendState(string name, string parameter)
    {
        int index = ParameterIndex(parameter);
        if (index < 0 || parameters[index].Type != AnimatorParameterType.Float)
            throw new ArgumentException($"a blend state blends by a float parameter; the controller has no float named '{parameter}'", nameof(parameter));
        return AddState(name, null, parameter);
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        CheckOpen();
        var source = State(from, nameof(from));
        var t = new AnimatorTransition(this, source, State(to, nameof(to)));
        source.TransitionList.Add(t);
        return t;
    }

    /// <summary>A transition that may leave whichever state is current; these are tested before the current state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        CheckOpen();
        var t = new AnimatorTransition(this, null, State(to, nameof(to)));
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => stateByName.GetValueOrDefault(name);

    internal int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    internal void MarkInUse() => IsInUse = true;

    internal void CheckOpen()
    {
        if (IsInUse) throw new InvalidOperationException("this animator controller is in use by an animator; build it completely before handing it over");
    }

    private AnimatorController Add(AnimatorParameter parameter)
    {
        CheckOpen();
        ArgumentException.ThrowIfNullOrEmpty(parameter.Name);
        if (parameterIndex.ContainsKey(parameter.Name)) throw new ArgumentException($"the controller already has a parameter named '{parameter.Name}'", nameof(parameter));
        parameterIndex.Add(parameter.Name, parameters.Count);
        parameters.Add(parameter);
        return this;
    }

    private AnimatorState AddState(string name, AnimationClip? clip, string? blendParameter)
    {
        CheckOpen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"the controller already has a state named '{name}'", nameof(name));
        var state = new AnimatorState(this, name, states.Count, clip, blendParameter, blendParameter == null ? -1 : ParameterIndex(blendParameter));
        states.Add(state);
        stateByName.Add(name, state);
        return state;
    }

    private AnimatorState State(string name, string argument) =>
        stateByName.GetValueOrDefault(name) ?? throw new ArgumentException($"the controller has no state named '{name}'", argument);
}
