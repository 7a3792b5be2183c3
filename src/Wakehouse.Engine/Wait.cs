namespace Wakehouse.Engine;

public enum WaitKind : byte
{
    NextFrame,
    EndOfFrame,
    Seconds,
}

/// <summary>What a timed sequence waits for between its steps. A struct, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Duration = seconds;
    }

    public WaitKind Kind { get; }
    public float Duration { get; }

    public static Wait NextFrame => default;
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0);

    /// <summary>Seconds of game time (held while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);
}
