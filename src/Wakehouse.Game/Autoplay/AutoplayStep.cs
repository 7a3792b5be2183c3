using System.Numerics;

namespace Wakehouse.Game;

public enum AutoplayStepKind
{
    Wait,
    WaitFor,
    Click,
    Hold,
    Look,
}

/// <summary>One action of an autoplay script.</summary>
public sealed record AutoplayStep(AutoplayStepKind Kind, float Seconds, string? Target = null, Key Key = default,
    Vector2 Motion = default, Func<GameHost, bool>? Condition = null, bool Optional = false, string? What = null)
{
    public static AutoplayStep Wait(float seconds) => new(AutoplayStepKind.Wait, seconds);

    public static AutoplayStep WaitFor(string what, Func<GameHost, bool> condition, float timeout = 30) =>
        new(AutoplayStepKind.WaitFor, timeout, Condition: condition, What: what);

    /// <summary>Clicks the named control once it can be used; an optional click that never comes is skipped quietly.</summary>
    public static AutoplayStep Click(string target, float timeout = 10, bool optional = false) =>
        new(AutoplayStepKind.Click, timeout, target, Optional: optional);

    public static AutoplayStep Hold(Key key, float seconds) => new(AutoplayStepKind.Hold, seconds, Key: key);

    /// <summary>Moves the mouse by <paramref name="pixels"/> spread over the time given.</summary>
    public static AutoplayStep Look(Vector2 pixels, float seconds) => new(AutoplayStepKind.Look, seconds, Motion: pixels);

    public override string ToString() => Kind switch
    {
        AutoplayStepKind.Click => "click " + Target,
        AutoplayStepKind.Hold => $"hold {Key} {Seconds:0.#}s",
        AutoplayStepKind.WaitFor => "wait for " + What,
        AutoplayStepKind.Look => $"look {Motion.X:0},{Motion.Y:0}",
        _ => $"wait {Seconds:0.#}s",
    };
}
