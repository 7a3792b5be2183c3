namespace Wakehouse.Engine.Animation;

/// <summary>
/// A keyed sequence played on request: poses of objects, objects switched on and off, numbers and colours
/// handed to setters, and callbacks at given times. It runs on game time, so a time scale of 0 holds it.
/// Tracks and events are set up before it plays; their setters and callbacks are made once, at set-up.
/// </summary>
public sealed class Timeline : Component
{
    private readonly List<TimelineTrack> tracks = new();
    private readonly List<TimelineEvent> events = new();
    private float? duration;
    private float playDuration;
    private int nextEvent;
    private int playId;
    private long startFrame = -1;

    /// <summary>Starts playing whenever the timeline is switched on.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Starts over at the end instead of stopping; the events come again each time round.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds; the time of the last key or event unless set.</summary>
    public float Duration
    {
        get
        {
            if (duration is float d) return d;
            float end = 0;
            for (int i = 0; i < tracks.Count; i++) end = MathF.Max(end, tracks[i].EndTime);
            for (int i = 0; i < events.Count; i++) end = MathF.Max(end, events[i].Time);
            return end;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a timeline lasts a finite number of seconds, 0 or more");
            duration = value;
        }
    }

    /// <summary>Seconds since the timeline started playing; after its end, its duration.</summary>
    public float CurrentTime { get; private set; }

    public bool IsPlaying { get; private set; }

    public IReadOnlyList<TimelineTrack> Tracks => tracks;
    public IReadOnlyList<TimelineEvent> Events => events;

    /// <summary>The timeline reached its end or was stopped.</summary>
    public event Action<Timeline>? Stopped;

    protected internal override void OnEnable()
    {
        Host.Animation.Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Host.Animation.Remove(this);
        Stop();
    }

    // ---- set-up ----

    public TimelineTransformTrack AddTransformTrack(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return AddTrack(new TimelineTransformTrack(this, target));
    }

    public TimelineActiveTrack AddActiveTrack(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return AddTrack(new TimelineActiveTrack(this, target));
    }

    public TimelineValueTrack<float> AddFloatTrack(Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return AddTrack(new TimelineValueTrack<float>(this, setter, static (a, b, u) => MathUtil.Lerp(a, b, u)));
    }

    public TimelineValueTrack<Color> AddColorTrack(Action<Color> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return AddTrack(new TimelineValueTrack<Color>(this, setter, static (a, b, u) => Color.Lerp(a, b, u)));
    }

    /// <summary>Calls <paramref name="callback"/> once per play when the time reaches <paramref name="time"/>; events at one time keep the order they were added in.</summary>
    public Timeline AddEvent(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!float.IsFinite(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time), "an event's time is a finite number of seconds, 0 or more");
        CheckEditable();
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > time) i--;
        events.Insert(i, new TimelineEvent(time, callback));
        return this;
    }

    // ---- playing ----

    /// <summary>Plays from the start, applying time 0 at once; a timeline already playing goes on.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        playId++;
        CurrentTime = 0;
        nextEvent = 0;
        playDuration = Duration;
        // The frame that starts the timeline shows time 0; time runs from the next frame on.
        startFrame = Time.FrameCount;
        Evaluate(0, playId);
    }

    /// <summary>Stops where it is: what it moved stays as it is now.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        End();
    }

    internal void CheckEditable()
    {
        if (IsPlaying) throw new InvalidOperationException($"timeline on '{Name}' is playing; set up its tracks and events before playing it");
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Time.FrameCount == startFrame) return;
        int play = playId;
        float t = CurrentTime + dt;
        if (t < playDuration)
        {
            CurrentTime = t;
            Evaluate(t, play);
            return;
        }
        CurrentTime = playDuration;
        if (!Evaluate(playDuration, play)) return;
        if (Loop && playDuration > 0)
        {
            t -= playDuration;
            if (t >= playDuration) t %= playDuration;
            CurrentTime = t;
            nextEvent = 0;
            Evaluate(t, play);
            return;
        }
        End();
    }

    /// <summary>Applies every track at <paramref name="time"/> and makes the events it has reached; false once a callback has stopped or restarted the play.</summary>
    private bool Evaluate(float time, int play)
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            try { tracks[i].Evaluate(time); }
            catch (Exception e) { Host.ReportComponentException(this, e); }
            if (play != playId) return false;
        }
        while (nextEvent < events.Count && events[nextEvent].Time <= time)
        {
            var callback = events[nextEvent++].Callback;
            try { callback(); }
            catch (Exception e) { Host.ReportComponentException(this, e); }
            if (play != playId) return false;
        }
        return true;
    }

    private void End()
    {
        IsPlaying = false;
        playId++;
        try { Stopped?.Invoke(this); }
        catch (Exception e) { Host.ReportComponentException(this, e); }
    }

    private T AddTrack<T>(T track) where T : TimelineTrack
    {
        CheckEditable();
        tracks.Add(track);
        return track;
    }
}
