namespace Wakehouse.Engine.Animation;

/// <summary>
/// Plays named clips on its object and the object's children: one at once, or two blended by a cross-fade.
/// Requests are cheap to repeat every frame: playing or cross-fading to the clip already playing lets it run on.
/// </summary>
public sealed class ClipAnimation : Component
{
    public const float DefaultFadeSeconds = 0.3f;

    private readonly List<AnimationState> states = new();
    private readonly Dictionary<string, AnimationState> byName = new(StringComparer.Ordinal);
    private readonly PoseMixer mixer = new();
    private HashSet<string>? reportedNames;

    public IReadOnlyList<AnimationState> States => states;

    /// <summary>The clip's playback by clip name; null when there is no such clip.</summary>
    public AnimationState? this[string name] => byName.GetValueOrDefault(name);

    protected internal override void OnEnable() => Host.Animation.Add(this);

    protected internal override void OnDisable() => Host.Animation.Remove(this);

    public void AddClip(AnimationClip clip) => AddClip(clip, clip.Name);

    /// <summary>Adds a clip under a name; a clip already under that name is replaced and a playing one goes on with the new keys.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (byName.TryGetValue(name, out var existing))
        {
            existing.Clip = clip;
            existing.Binding = null;
            if (existing.IsPlaying) Bind(existing);
            return;
        }
        var state = new AnimationState(name, clip);
        states.Add(state);
        byName.Add(name, state);
    }

    public bool HasClip(string name) => byName.ContainsKey(name);

    /// <summary>Plays the clip at full weight at once and stops the others; a clip already playing is not rewound.</summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state == null) return false;
        for (int i = 0; i < states.Count; i++)
            if (states[i] != state && states[i].IsPlaying) states[i].Halt();
        if (!state.IsPlaying) Begin(state);
        state.Weight = 1;
        state.TargetWeight = 1;
        return true;
    }

    /// <summary>
    /// Blends to the clip over <paramref name="fadeSeconds"/> and fades the others out, stopping them when they
    /// reach weight 0. A clip already playing, or still fading out, goes on from where it is.
    /// </summary>
    public bool CrossFade(string name, float fadeSeconds = DefaultFadeSeconds)
    {
        if (!(fadeSeconds > 0)) return Play(name);
        var state = Find(name);
        if (state == null) return false;
        // A rate fixed by the fade length, not by the weight left to go, so that repeating the request every frame changes nothing.
        float rate = 1f / fadeSeconds;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s == state || !s.IsPlaying) continue;
            s.TargetWeight = 0;
            s.FadeRate = rate;
        }
        if (!state.IsPlaying)
        {
            Begin(state);
            state.Weight = 0;
        }
        state.TargetWeight = 1;
        state.FadeRate = rate;
        return true;
    }

    /// <summary>Stops every clip; the objects keep the pose they have.</summary>
    public void Stop()
    {
        for (int i = 0; i < states.Count; i++) states[i].Halt();
    }

    public void Stop(string name) => Find(name)?.Halt();

    public bool IsPlaying()
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].IsPlaying) return true;
        return false;
    }

    public bool IsPlaying(string name) => byName.TryGetValue(name, out var s) && s.IsPlaying;

    public bool SetSpeed(string name, float speed)
    {
        var state = Find(name);
        if (state == null) return false;
        state.Speed = speed;
        return true;
    }

    internal void Advance(float dt)
    {
        bool any = false;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.IsPlaying) continue;
            if (s.Weight != s.TargetWeight)
            {
                float step = s.FadeRate * dt;
                s.Weight = s.Weight < s.TargetWeight ? MathF.Min(s.TargetWeight, s.Weight + step) : MathF.Max(s.TargetWeight, s.Weight - step);
            }
            // Also catches a clip faded in and straight out again before it gained any weight.
            if (s.Weight <= 0 && s.TargetWeight <= 0)
            {
                s.Halt();
                continue;
            }
            s.Time += dt * s.Speed;
            var clip = s.Clip;
            if (clip.WrapMode == WrapMode.Once)
            {
                if (s.Speed >= 0 && s.Time >= clip.Length) { s.Time = clip.Length; s.ReachedEnd = true; }
                else if (s.Speed < 0 && s.Time <= 0) { s.Time = 0; s.ReachedEnd = true; }
            }
            else if (clip.IsLooping && clip.Length > 0)
            {
                // Kept within one period so that a clip looping for hours keeps its precision.
                float period = clip.WrapMode == WrapMode.PingPong ? 2 * clip.Length : clip.Length;
                if (s.Time >= period || s.Time < 0)
                {
                    s.Time %= period;
                    if (s.Time < 0) s.Time += period;
                }
            }
            any = true;
        }
        if (!any) return;

        mixer.Begin();
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.IsPlaying && s.Binding != null) mixer.Add(s.Binding, s.Clip.WrapTime(s.Time), s.Weight);
        }
        mixer.Apply();

        for (int i = 0; i < states.Count; i++)
            if (states[i].ReachedEnd) states[i].Halt();
    }

    private void Begin(AnimationState state)
    {
        state.Start();
        if (state.Binding == null || !state.Binding.Complete) Bind(state);
    }

    private void Bind(AnimationState state)
    {
        // A clip whose paths were not all there is bound afresh at each start, in case its objects have been made since.
        state.Binding = mixer.Bind(state.Clip, SceneObject, nameof(ClipAnimation), report: state.Binding == null);
    }

    private AnimationState? Find(string name)
    {
        if (byName.TryGetValue(name, out var s)) return s;
        reportedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (reportedNames.Add(name)) Log.Info($"ClipAnimation on '{Name}': no clip named '{name}'");
        return null;
    }
}
