using System.Numerics;
using Wakehouse.Game.Menu;
using Wakehouse.Game.Player;

namespace Wakehouse.Bot.Autoplay;

/// <summary>The scripts `--autoplay NAME` plays.</summary>
public static class AutoplayScripts
{
    public static IReadOnlyCollection<string> Names { get; } = ["menu", "leaderboard", "tutorial", "red", "yellow", "caught"];

    /// <summary>The scripts that play a while and hand the controls over, rather than a whole route.</summary>
    public static bool IsRoute(string name) => name is not ("menu" or "leaderboard");

    /// <summary>The random seed a route plays with unless told otherwise: one whose hunted runs get out.</summary>
    public const int DefaultSeed = 18;

    /// <summary>Game seconds a route may take before the bot counts as stalled.</summary>
    public const float GameTimeCap = 25 * 60;

    /// <summary>The player the routes are: from a route's name, its script and the reflexes it plays with.</summary>
    public static AutoplayInput? Player(GameHost host, IInputSource? devices, string name)
    {
        var script = Named(name);
        if (script == null) return null;
        bool evades = name is "red" or "yellow";
        return new AutoplayInput(host, devices, script)
        {
            StopOnStall = IsRoute(name),
            Done = IsRoute(name) ? h => AutoplayRoutes.Done(h, name) : null,
            Lost = name is "red" or "yellow" ? static h => AutoplayRoutes.Done(h, "caught") : null,
            Hunter = evades ? AutoplayRoutes.Hunter : null,
            Bedside = evades ? AutoplayRoutes.Bedside : null,
        };
    }

    public static IEnumerable<AutoplayStep>? Named(string name) => name switch
    {
        "menu" => Menu(),
        "leaderboard" => Leaderboard(),
        "tutorial" => AutoplayRoutes.Tutorial(),
        "red" => AutoplayRoutes.Red(),
        "yellow" => AutoplayRoutes.Yellow(),
        "caught" => AutoplayRoutes.Caught(),
        _ => null,
    };

    /// <summary>From the terms to walking in the house: Normal, the zombie boy, the first day's hand-over.</summary>
    public static IEnumerable<AutoplayStep> Menu() => [.. Terms(), .. Run()];

    /// <summary>The terms, the leaderboard (the board or its error) and back to the menu, then the menu's run.</summary>
    public static IEnumerable<AutoplayStep> Leaderboard() =>
    [
        .. Terms(),
        AutoplayStep.Click("Leaderboard"),
        AutoplayStep.WaitFor("the board or its error", BoardAnswered, 30),
        AutoplayStep.Wait(1f),
        AutoplayStep.Click("Back"),
        .. Run(),
    ];

    private static IEnumerable<AutoplayStep> Terms() =>
    [
        AutoplayStep.Wait(1f),
        AutoplayStep.Click("Accept", timeout: 2, optional: true),
        AutoplayStep.Click(BrightnessCalibration.DoneName, timeout: 1, optional: true),
    ];

    private static bool BoardAnswered(GameHost host) =>
        host.Find("LoginPanel") != null || host.Find("NoScoreAvailable") != null || host.Find("LeaderboardContent") is { ChildCount: > 0 };

    private static IEnumerable<AutoplayStep> Run() =>
    [
        AutoplayStep.Wait(0.8f),
        AutoplayStep.Click("Play"),
        AutoplayStep.Wait(0.8f),
        AutoplayStep.Click("2"),
        AutoplayStep.Wait(0.5f),
        AutoplayStep.Click("Enemy0"),
        AutoplayStep.Wait(0.8f),
        AutoplayStep.Click("Start"),
        // an interstitial may stand before the run; its close button wakes after a few seconds
        AutoplayStep.Click("Close", timeout: 6, optional: true),
        AutoplayStep.WaitFor("the controls", static h => h.FindAnyComponent<FirstPersonController>() is { MovementEnabled: true }, 20),
        AutoplayStep.Hold(AutoplayKeys.Forward, 1.6f),
        AutoplayStep.Look(new Vector2(420, 0), 1.2f),
        AutoplayStep.Hold(AutoplayKeys.Forward, 1.2f),
        AutoplayStep.Look(new Vector2(-200, 40), 1f),
    ];
}
