namespace Wakehouse.Engine;

/// <summary>Scaled and unscaled frame time, game time, time scale, fixed step and target frame rate.</summary>
public sealed class GameTime
{
    private double now;
    private double unscaledNow;
    private double fixedNow;
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame (the fixed step while inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds: the sum of scaled frame times. Holds still while the time scale is 0.</summary>
    public float Now => (float)(InFixedStep ? fixedNow : now);

    public double NowPrecise => InFixedStep ? fixedNow : now;
    public float UnscaledNow => (float)unscaledNow;

    /// <summary>0 pauses everything that runs on game time: waits, fades, timers, physics.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "the time scale is 0 or more");
            timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "the fixed step is a positive number of seconds");
            fixedDeltaTime = value;
        }
    }

    /// <summary>Frames per second the desktop loop aims at; -1 means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>A longer real frame is cut to this, so a hitch never simulates a burst of seconds.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int MaxFixedStepsPerFrame { get; set; } = 8;
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }

    internal double FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = realDelta * timeScale;
        unscaledNow += realDelta;
        now += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }

    internal void EnterFixedStep()
    {
        InFixedStep = true;
        fixedNow += fixedDeltaTime;
    }

    internal void ExitFixedStep() => InFixedStep = false;

    /// <summary>
    /// Forgets the fixed steps a long frame could not catch up on. The fixed clock jumps with them, or it
    /// would lag game time for good and delays asked for inside a fixed step would end early.
    /// </summary>
    internal void DropFixedBacklog()
    {
        FixedAccumulator = 0;
        fixedNow = now;
    }

    internal void EndFrame() => FrameCount++;

    /// <summary>The clocks as they stand between frames, to start a playback where its recording started.</summary>
    public ClockReading Read() => new(now, unscaledNow, fixedNow, FixedAccumulator, FrameCount, timeScale, fixedDeltaTime);

    /// <summary>Sets the clocks to a reading taken between frames of another host.</summary>
    public void Restore(ClockReading reading)
    {
        now = reading.Now;
        unscaledNow = reading.UnscaledNow;
        fixedNow = reading.FixedNow;
        FixedAccumulator = reading.FixedAccumulator;
        FrameCount = reading.FrameCount;
        TimeScale = reading.TimeScale;
        FixedDeltaTime = reading.FixedDeltaTime;
    }
}

/// <summary>The game's clocks at one moment between frames: game time, real time, the fixed clock and its backlog, the frame count, the scale and the fixed step.</summary>
public readonly record struct ClockReading(double Now, double UnscaledNow, double FixedNow, double FixedAccumulator, long FrameCount, float TimeScale, float FixedDeltaTime);
