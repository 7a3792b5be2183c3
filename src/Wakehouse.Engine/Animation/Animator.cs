namespace Wakehouse.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the object's children, driven by named
/// parameters. A parameter the controller does not have is ignored (and logged once), so a component
/// feeding an animator never fails because of it.
/// </summary>
public sealed class Animator : Component
{
    private readonly PoseMixer mixer = new();
    private AnimatorController? controller;
    private float[] floats = [];
    private int[] ints = [];
    private bool[] bools = [];
    private ClipBinding[][] bindings = [];
    private bool bound;
    private AnimatorState? current;
    private double currentTime;
    private AnimatorState? next;
    private double nextTime;
    private float fadeElapsed;
    private float fadeDuration;
    private HashSet<string>? reportedNames;
    // The state whose last frame the transforms hold: a clip that has played to its end and stays there, which
    // another frame would only write again (a door at rest, a key let go). Its pose is not mixed again until
    // the animator moves on.
    private AnimatorState? held;

    /// <summary>Setting a controller starts it afresh: default parameter values, the default state at time 0.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (value == controller) return;
            controller = value;
            bound = false;
            held = null;
            next = null;
            currentTime = 0;
            if (value == null)
            {
                current = null;
                floats = [];
                ints = [];
                bools = [];
                return;
            }
            value.MarkInUse();
            var ps = value.Parameters;
            floats = new float[ps.Count];
            ints = new int[ps.Count];
            bools = new bool[ps.Count];
            for (int i = 0; i < ps.Count; i++)
            {
                floats[i] = ps[i].DefaultFloat;
                ints[i] = ps[i].DefaultInt;
                bools[i] = ps[i].DefaultBool;
            }
            var first = value.DefaultState;
            current = first == null ? null : value.FindState(first);
        }
    }

    /// <summary>Playback speed of the whole animator.</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => current?.Name;

    /// <summary>Time in the current state: 1 is one length of its clip; it goes on growing while the state lasts.</summary>
    public float CurrentStateNormalizedTime => (float)currentTime;

    public bool IsInTransition => next != null;

    /// <summary>The state being cross-faded into; null outside a transition.</summary>
    public string? NextStateName => next?.Name;

    public bool IsInState(string name) => current != null && current.Name == name;

    protected internal override void OnEnable()
    {
        held = null;
        Host.Animation.Add(this);
    }

    protected internal override void OnDisable() => Host.Animation.Remove(this);

    // ---- parameters ----

    public bool HasParameter(string name) => controller != null && controller.ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorParameterType.Float, AnimatorParameterType.Float);
        if (i >= 0) floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Float, AnimatorParameterType.Float);
        return i >= 0 ? floats[i] : 0;
    }

    public void SetInteger(string name, int value)
    {
        int i = Parameter(name, AnimatorParameterType.Int, AnimatorParameterType.Int);
        if (i >= 0) ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Int, AnimatorParameterType.Int);
        return i >= 0 ? ints[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterType.Bool, AnimatorParameterType.Bool);
        if (i >= 0) bools[i] = value;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return i >= 0 && bools[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or until reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger, AnimatorParameterType.Trigger);
        if (i >= 0) bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger, AnimatorParameterType.Trigger);
        if (i >= 0) bools[i] = false;
    }

    // ---- states ----

    /// <summary>
    /// Jumps to a state, ending any transition. Without a time, a state that is already current goes on;
    /// another starts from its beginning.
    /// </summary>
    public bool Play(string stateName, float normalizedTime = float.NegativeInfinity)
    {
        var state = FindState(stateName);
        if (state == null) return false;
        bool keep = float.IsNegativeInfinity(normalizedTime);
        if (keep && state == current && next == null) return true;
        held = null;
        current = state;
        currentTime = keep || !float.IsFinite(normalizedTime) ? 0 : normalizedTime;
        next = null;
        return true;
    }

    /// <summary>Cross-fades from the current state to another over <paramref name="seconds"/>.</summary>
    public bool CrossFade(string stateName, float seconds)
    {
        var state = FindState(stateName);
        if (state == null) return false;
        if (state == current && next == null) return true;
        if (state == next) return true;
        if (current == null || !(seconds > 0)) return Play(stateName, 0);
        BeginTransition(state, seconds);
        return true;
    }

    // ---- the frame ----

    internal void Advance(float dt)
    {
        if (current == null) return;
        if (!bound) Bind();
        float step = dt * Speed;

        double before = currentTime;
        currentTime = AdvanceState(current, currentTime, step);
        if (next != null)
        {
            double nextBefore = nextTime;
            nextTime = AdvanceState(next, nextTime, step);
            fadeElapsed += step;
            if (fadeElapsed >= fadeDuration)
            {
                current = next;
                currentTime = nextTime;
                before = nextBefore;
                next = null;
            }
        }
        if (next == null) TakeTransition(before);
        if (next == null && current == held && currentTime >= 1) return;

        mixer.Begin();
        float w = next == null ? 0 : MathUtil.Clamp01(fadeElapsed / fadeDuration);
        AddState(current, currentTime, 1 - w);
        if (next != null) AddState(next, nextTime, w);
        mixer.Apply();
        held = next == null && currentTime >= 1 && HoldsItsLastFrame(current!) ? current : null;
    }

    // One clip that clamps at its end and switches nothing on or off: every time past the end is the same pose.
    // (Switching is left to every frame, as it is for a clip still playing: another part of the game may have
    // switched the object since, and the clip's word is the last.)
    private static bool HoldsItsLastFrame(AnimatorState state)
    {
        var clip = state.Clip;
        if (clip == null || clip.IsLooping) return false;
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].HasActive) return false;
        return true;
    }

    private double AdvanceState(AnimatorState state, double time, float step)
    {
        float length = StateLength(state);
        if (!(length > 0)) return 1;
        return time + step * state.Speed / length;
    }

    private void TakeTransition(double before)
    {
        var any = controller!.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == current && !t.CanTransitionToSelf) continue;
            if (CanFire(t, before)) { Fire(t); return; }
        }
        var own = current!.TransitionList;
        for (int i = 0; i < own.Count; i++)
            if (CanFire(own[i], before)) { Fire(own[i]); return; }
    }

    private bool CanFire(AnimatorTransition t, double before)
    {
        var conditions = t.ConditionList;
        if (conditions.Count == 0 && !t.HasExitTime) return false;
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, before)) return false;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    private bool ExitTimeReached(float exitTime, double before)
    {
        if (!current!.IsLooping || exitTime >= 1) return currentTime >= exitTime;
        // A looping state passes its exit time once per loop; a transition held back by its conditions waits for the next pass.
        return Math.Floor(currentTime - exitTime) > Math.Floor(before - exitTime);
    }

    private bool Holds(in AnimatorCondition c)
    {
        int i = c.ParameterIndex;
        switch (c.Type)
        {
            case AnimatorParameterType.Float:
                return c.Mode == AnimatorConditionMode.Greater ? floats[i] > c.Threshold : floats[i] < c.Threshold;
            case AnimatorParameterType.Int:
                return c.Mode switch
                {
                    AnimatorConditionMode.Greater => ints[i] > c.Threshold,
                    AnimatorConditionMode.Less => ints[i] < c.Threshold,
                    AnimatorConditionMode.Equals => ints[i] == (int)c.Threshold,
                    _ => ints[i] != (int)c.Threshold,
                };
            default:
                return c.Mode == AnimatorConditionMode.If ? bools[i] : !bools[i];
        }
    }

    private void Fire(AnimatorTransition t)
    {
        var conditions = t.ConditionList;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].Type == AnimatorParameterType.Trigger) bools[conditions[i].ParameterIndex] = false;
        if (t.Duration > 0) BeginTransition(t.Destination, t.Duration);
        else
        {
            current = t.Destination;
            currentTime = 0;
        }
    }

    private void BeginTransition(AnimatorState destination, float seconds)
    {
        next = destination;
        nextTime = 0;
        fadeElapsed = 0;
        fadeDuration = seconds;
    }

    private float StateLength(AnimatorState state)
    {
        if (state.Clip != null) return state.Clip.Length;
        var motions = state.MotionList;
        if (motions.Count == 0) return 0;
        BlendPair(state, out int a, out int b, out float u);
        return motions[a].Clip.Length * (1 - u) + motions[b].Clip.Length * u;
    }

    private void AddState(AnimatorState state, double time, float weight)
    {
        if (!(weight > 0)) return;
        var stateBindings = bindings[state.Index];
        if (state.Clip != null)
        {
            mixer.Add(stateBindings[0], ClipTime(state.Clip, time), weight);
            return;
        }
        if (stateBindings.Length == 0) return;
        BlendPair(state, out int a, out int b, out float u);
        mixer.Add(stateBindings[a], ClipTime(stateBindings[a].Clip, time), weight * (1 - u));
        if (b != a) mixer.Add(stateBindings[b], ClipTime(stateBindings[b].Clip, time), weight * u);
    }

    private static float ClipTime(AnimationClip clip, double normalizedTime) => clip.WrapTime((float)(normalizedTime * clip.Length));

    /// <summary>The two neighbouring clips of a blend state around the parameter's value and the share of the second.</summary>
    private void BlendPair(AnimatorState state, out int a, out int b, out float u)
    {
        var motions = state.MotionList;
        float p = floats[state.BlendParameterIndex];
        int last = motions.Count - 1;
        if (!(p > motions[0].Threshold)) { a = b = 0; u = 0; return; }
        if (p >= motions[last].Threshold) { a = b = last; u = 0; return; }
        a = 0;
        while (motions[a + 1].Threshold <= p) a++;
        b = a + 1;
        u = (p - motions[a].Threshold) / (motions[b].Threshold - motions[a].Threshold);
    }

    private void Bind()
    {
        bound = true;
        held = null;
        var states = controller!.States;
        bindings = new ClipBinding[states.Count][];
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.Clip != null)
            {
                bindings[i] = [mixer.Bind(s.Clip, SceneObject, nameof(Animator))];
                continue;
            }
            var motions = s.MotionList;
            bindings[i] = new ClipBinding[motions.Count];
            for (int m = 0; m < motions.Count; m++) bindings[i][m] = mixer.Bind(motions[m].Clip, SceneObject, nameof(Animator));
        }
    }

    private AnimatorState? FindState(string name)
    {
        var state = controller?.FindState(name);
        if (state == null && FirstReport(name)) Log.Info($"Animator on '{Name}': no state named '{name}'");
        return state;
    }

    /// <summary>The parameter's index when it exists with one of the two types; -1 (and a line in the log, once) otherwise.</summary>
    private int Parameter(string name, AnimatorParameterType type, AnimatorParameterType alsoAccepted)
    {
        int i = controller?.ParameterIndex(name) ?? -1;
        if (i < 0)
        {
            if (FirstReport(name)) Log.Info($"Animator on '{Name}': no parameter named '{name}'");
            return -1;
        }
        var actual = controller!.Parameters[i].Type;
        if (actual != type && actual != alsoAccepted)
        {
            if (FirstReport(name)) Log.Info($"Animator on '{Name}': parameter '{name}' is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    private bool FirstReport(string name)
    {
        reportedNames ??= new HashSet<string>(StringComparer.Ordinal);
        return reportedNames.Add(name);
    }
}
