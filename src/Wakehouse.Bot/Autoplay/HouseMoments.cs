using System.Numerics;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Guidance;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;
using Wakehouse.Game.World;

namespace Wakehouse.Bot.Autoplay;

/// <summary>
/// The moments `--at PLACE` starts a run in: the real game scene, with the terms, the menu and the wake-up
/// skipped, the player in control at once and nobody hunting but the enemy a moment names. Add a moment with a line in <see cref="All"/>.
/// </summary>
public static class HouseMoments
{
    public const string SceneName = "at";
    public const int NoEnemy = -1;
    private const int Ghost = AutoplayRoutes.Ghost;
    private const int Easy = 1;
    private const int Normal = AutoplayRoutes.Normal;

    /// <summary>Every moment: name, level, where to stand, what to look at, what to carry, what to do first.</summary>
    public static readonly HouseMoment[] All =
    [
        new("keypad", Normal, _ => Before(HousePlacements.Keypad, 0.4f), h => Pos(h, KeypadBuilder.ObjectName), First: PowerOn),
        new("keypadoff", Normal, _ => Before(HousePlacements.Keypad, 0.4f), h => Pos(h, KeypadBuilder.ObjectName)),
        new("bookshelf", Normal, _ => new Vector3(14.1f, 0, 10.3f), h => Pos(h, "Bookshelf") + new Vector3(0, 1.2f, 0), "Book"),
        new("attic", Normal, _ => HousePlacements.AtticGap.Position + new Vector3(0.9f, 0, 0), _ => HousePlacements.AtticGap.Position + new Vector3(0, 0.6f, 0), "Plank"),
        new("safe", Normal, _ => Before(HousePlacements.Safe, 0.95f), h => Pos(h, "Safe") + new Vector3(0, 0.3f, 0.2f), "Red key"),
        new("fusebox", Normal, _ => Before(HousePlacements.FuseBox, 0.9f), h => Pos(h, "FuseBox"), "Tape"),
        new("basket", Ghost, h => Pos(h, "Basket") with { Y = 0 } + new Vector3(-2.3f, 0, 0.6f), h => Pos(h, "Basket") + new Vector3(0, 0.3f, 0), "Vegetable", ToBasketStep),
        new("bed", Normal, h => AutoplayRoutes.Bedside(h) ?? Vector3.Zero, h => Pos(h, HidingPlace.VolumeName) with { Y = 0.4f }),
        new("hallway", Normal, _ => new Vector3(8.0f, 0, 10.6f), _ => new Vector3(7.5f, 1.5f, 1.0f)),
        new("stairs", Normal, _ => new Vector3(8.0f, 0, 10.9f), _ => new Vector3(9.5f, 2.6f, 6.0f)),
        new("frontdoor", Normal, _ => new Vector3(8.0f, 0, 9.4f), _ => FrontDoor),
        new("bedroom", Normal, _ => new Vector3(4.6f, 0, 4.6f), _ => new Vector3(1.5f, 0.8f, 1.5f)),
        new("darkroom", Normal, _ => new Vector3(4.6f, 0, 4.6f), _ => new Vector3(1.5f, 0.8f, 1.5f), First: BedroomLampOff),
        new("kitchen", Normal, _ => new Vector3(11.2f, 0, 4.8f), _ => new Vector3(14.5f, 1.0f, 1.0f)),
        // at Easy she neither chases nor bites, so a look at her passing cannot end the day
        new("hunted", Easy, _ => new Vector3(2.5f, 0, 8.2f), _ => new Vector3(2.5f, 1.1f, 11.5f), First: WomanDownTheHallway, Enemy: 1),
        new("study", Normal, _ => new Vector3(4.6f, FloorPlan.StoreyHeight, 4.6f), _ => HousePlacements.StudyDesk.Position + new Vector3(0, 1.0f, 0)),
        new("doorway", Normal, _ => InZone(0), _ => new Vector3(7.5f, 1.5f, 2.5f)),
        new("doorhint", Normal, _ => InZone(1), _ => FrontDoor),
        new("unplanked", Normal, _ => InZone(1), _ => FrontDoor, First: PlanksOff),
        new("won", Normal, _ => InZone(1), _ => FrontDoor, First: WinSoon),
        new("welcome", Ghost, _ => new Vector3(4.6f, 0, 4.6f), _ => new Vector3(6.5f, 1.5f, 2.5f)),
    ];

    private static readonly Vector3 FrontDoor = new(8.0f, 1.3f, 11.5f);

    public static IReadOnlyCollection<string> Names { get; } = Array.ConvertAll(All, m => m.Name);

    public static HouseMoment? Named(string name) => Array.Find(All, m => m.Name == name);

    /// <summary>The game scene, staged at the moment: the settings the run reads at its start, then the house, then the staging.</summary>
    public static void Build(GameHost host, HouseMoment moment)
    {
        host.Settings.SetInt(SettingsKeys.AcceptedTos, 1);
        host.Settings.SetInt(SettingsKeys.Difficulty, moment.Level);
        host.Settings.SetInt(SettingsKeys.Enemy, Math.Max(0, moment.Enemy));
        SettingsKeys.WriteTextFlag(host.Settings, SettingsKeys.PlayAgain, false);
        host.Services.Get<RunState>().CurrentDay = 0;
        GameScene.Build(host);
        host.CreateObject("MomentStaging").AddComponent<MomentStaging>().moment = moment;
    }

    // ---- what moments do first ----

    /// <summary>The fuse box mended, as the player would: the keypad lights up and listens. It was mended before
    /// the moment, so no experience notice stands over the picture.</summary>
    private static void PowerOn(GameHost host)
    {
        if (host.Find("FuseBox")?.GetComponent<PuzzleToSolve>() is not { } fuseBox) return;
        fuseBox.pp = null;
        fuseBox.SolvePuzzle(PuzzleToSolve.FuseBox);
    }

    /// <summary>The old woman walking down the hallway past the utility room's wall, the player inside.</summary>
    private static void WomanDownTheHallway(GameHost host)
    {
        if (host.Find(ElderlyWomanBuilder.Name)?.GetComponent<CharacterMovementNavmesh>()?.agent is not { } agent) return;
        agent.Warp(new Vector3(7f, 0, 2.5f));
        agent.SetDestination(new Vector3(7f, 0, 11f));
    }

    /// <summary>The tutorial on to its basket panel: past the welcome and the glowing spot.</summary>
    private static void ToBasketStep(GameHost host)
    {
        var tutorial = host.FindAnyComponent<Tutorial>();
        while (tutorial is { Steps: < 3 }) tutorial.Next();
    }

    /// <summary>The front door's planks pried off, as the crowbar does.</summary>
    private static void PlanksOff(GameHost host) =>
        host.Find("FrontDoorPlanks")?.GetComponent<PuzzleToSolve>()?.SolvePuzzle(PuzzleToSolve.DoorPlanks);

    /// <summary>The run won a moment after the player has come to stand in the front door's hint.</summary>
    private static void WinSoon(GameHost host) => host.FindAnyComponent<GameDayLoop>()?.StartSequence(WinAfter(host.Services.Get<RunState>(), 1.5f));

    private static IEnumerator<Wait> WinAfter(RunState run, float seconds)
    {
        yield return Wait.Seconds(seconds);
        run.exitDoor = ExitTrigger.RedDoorName;
        run.WinGame();
    }

    private static Vector3 InZone(int id) => Array.Find(HintZones.Zones, z => z.Id == id)!.Center with { Y = 0 };

    /// <summary>The bedroom with its lamp switched off: what the moon and the night show of a room on their own.</summary>
    private static void BedroomLampOff(GameHost host)
    {
        if (host.Find("BedroomLamp")?.GetComponent<Engine.Rendering.Light>() is { } lamp) lamp.Enabled = false;
    }

    private static Vector3 Before(Spot spot, float ahead) => AutoplayRoutes.InFront(spot, 0, ahead);

    private static Vector3 Pos(GameHost host, string name) =>
        host.Find(name)?.Transform.Position ?? throw new InvalidOperationException($"--at: '{name}' is not in the house");
}
