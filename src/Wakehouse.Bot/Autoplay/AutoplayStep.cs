using System.Numerics;

namespace Wakehouse.Bot.Autoplay;

public enum AutoplayStepKind
{
    Wait,
    WaitFor,
    Click,
    Hold,
    Look,
    Tap,
    WalkTo,
    Aim,
    Expand,
}

/// <summary>One action of an autoplay script.</summary>
public sealed record AutoplayStep(AutoplayStepKind Kind, float Seconds, string? Target = null, Key Key = default,
    Vector2 Motion = default, Func<GameHost, bool>? Condition = null, bool Optional = false, string? What = null,
    Func<GameHost, Vector3?>? Place = null, float Radius = 0.5f, Func<GameHost, IEnumerable<AutoplayStep>>? Steps = null, float Stay = 0f)
{
    /// <summary>Steps worked out only when the script gets here (a code read off the note, the key's random spot).</summary>
    public static AutoplayStep Then(string what, Func<GameHost, IEnumerable<AutoplayStep>> steps) =>
        new(AutoplayStepKind.Expand, 0, What: what, Steps: steps);

    public static AutoplayStep Wait(float seconds) => new(AutoplayStepKind.Wait, seconds);

    public static AutoplayStep WaitFor(string what, Func<GameHost, bool> condition, float timeout = 30, bool optional = false) =>
        new(AutoplayStepKind.WaitFor, timeout, Condition: condition, What: what, Optional: optional);

    /// <summary>
    /// Plays an attempt until what it is for has happened, up to a number of tries: a bite, a miss or an
    /// enemy in the way only costs another go. The attempt's own steps may fail on the way; running out of
    /// tries stalls the script at this step.
    /// </summary>
    public static AutoplayStep Achieve(string what, Func<GameHost, bool> done, Func<GameHost, IEnumerable<AutoplayStep>> attempt, int tries = 4) =>
        Then(what, h => done(h) ? []
            : tries <= 0 ? [WaitFor(what, done, timeout: 0)]
            : attempt(h).Select(static s => s with { Optional = true }).Append(Achieve(what, done, attempt, tries - 1)));

    /// <summary>Clicks the named control once it can be used; an optional click that never comes is skipped quietly.</summary>
    public static AutoplayStep Click(string target, float timeout = 10, bool optional = false) =>
        new(AutoplayStepKind.Click, timeout, target, Optional: optional);

    public static AutoplayStep Hold(Key key, float seconds) => new(AutoplayStepKind.Hold, seconds, Key: key);

    /// <summary>Moves the mouse by <paramref name="pixels"/> spread over the time given.</summary>
    public static AutoplayStep Look(Vector2 pixels, float seconds) => new(AutoplayStepKind.Look, seconds, Motion: pixels);

    /// <summary>Presses and releases a key once.</summary>
    public static AutoplayStep Tap(Key key) => new(AutoplayStepKind.Tap, 0.2f, Key: key);

    /// <summary>
    /// Walks the navigation mesh to a place (found afresh as the house changes) until within the radius;
    /// <paramref name="stay"/> is how long the work there takes, which a hunted bot must have clear of her.
    /// </summary>
    public static AutoplayStep WalkTo(string what, Func<GameHost, Vector3?> place, float radius = 0.5f, float timeout = 90, float stay = 0f) =>
        new(AutoplayStepKind.WalkTo, timeout, What: what, Place: place, Radius: radius, Stay: stay);

    /// <summary>Turns the view until the centre of the screen points at a place.</summary>
    public static AutoplayStep Aim(string what, Func<GameHost, Vector3?> place, float timeout = 6) =>
        new(AutoplayStepKind.Aim, timeout, What: what, Place: place);

    public override string ToString() => Kind switch
    {
        AutoplayStepKind.WalkTo => "walk to " + What,
        AutoplayStepKind.Aim => "aim at " + What,
        AutoplayStepKind.Tap => "press " + Key,
        AutoplayStepKind.Expand => What ?? "then",
        AutoplayStepKind.Click => "click " + Target,
        AutoplayStepKind.Hold => $"hold {Key} {Seconds:0.#}s",
        AutoplayStepKind.WaitFor => "wait for " + What,
        AutoplayStepKind.Look => $"look {Motion.X:0},{Motion.Y:0}",
        _ => $"wait {Seconds:0.#}s",
    };
}
