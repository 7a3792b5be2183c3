using System.Numerics;

namespace Wakehouse.Game;

/// <summary>The scripts `--autoplay NAME` plays.</summary>
public static class AutoplayScripts
{
    public static IReadOnlyCollection<string> Names { get; } = ["menu"];

    public static IEnumerable<AutoplayStep>? Named(string name) => name switch
    {
        "menu" => Menu(),
        _ => null,
    };

    /// <summary>From the terms to walking in the house: Normal, the zombie boy, the first day's hand-over.</summary>
    public static IEnumerable<AutoplayStep> Menu() =>
    [
        AutoplayStep.Wait(1f),
        AutoplayStep.Click("Accept", timeout: 2, optional: true),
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
        AutoplayStep.Hold(Key.W, 1.6f),
        AutoplayStep.Look(new Vector2(420, 0), 1.2f),
        AutoplayStep.Hold(Key.W, 1.2f),
        AutoplayStep.Look(new Vector2(-200, 40), 1f),
    ];
}
