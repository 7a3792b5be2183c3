using System.Numerics;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Player;
using Wakehouse.Game.Run;
using Wakehouse.Game.World;

namespace Wakehouse.Bot.Autoplay;

/// <summary>
/// Puts a freshly built game scene at a <see cref="HouseMoment"/>: the run started with the menu, the wake-up
/// and the enemies skipped, then (once every part of the house has started) the moment's first deeds, the body
/// posed and the item in the hand. It logs the run's keypad code, and a lock of the front door as it opens, so
/// that a check driving the window from outside can type the code and see it work.
/// </summary>
[ExecutionOrder(1000)]
public sealed class MomentStaging : Component
{
    public const string LogPrefix = "at ";

    // set with the scene
    public HouseMoment? moment;

    // set by the code
    private bool staged;
    private ExitDoorPuzzle? locks;
    private int locksSeen;

    protected override void Start()
    {
        if (moment == null) return;
        var run = Host.Services.Get<RunState>();
        var menu = run.inGameScript;
        menu?.HideAll();
        menu?.ControllerCanvas?.SetActive(true);
        SetEnemies(menu, moment.Enemy);
        run.CurrentDay = 1;

        var fader = run.canvasFader;
        fader?.SceneObject.SetActive(false);
        fader?.SwitchControls(true);
        if (fader?.UiControls is { } controls) controls.Alpha = 1;
        if (moment.Level == AutoplayRoutes.Ghost) fader?.tutorial?.SceneObject.SetActive(true);

    }

    protected override void Update()
    {
        if (moment == null) return;
        if (!staged)
        {
            staged = true;
            moment.First?.Invoke(Host);
            Pose(moment);
            if (moment.Carry != null) Carry(moment.Carry);
            locks = Host.FindAnyComponent<ExitDoorPuzzle>();
            string code = Host.FindAnyComponent<SettingsInGame>()?.Code ?? "";
            Log.Info($"{LogPrefix}{moment.Name}: the player is in control; the keypad's code is {code}");
        }
        if (locks == null) return;
        var unlocked = locks.puzzlesUnlocked;
        for (int i = 0; i < unlocked.Length && i < 31; i++)
        {
            int bit = 1 << i;
            if (!unlocked[i] || (locksSeen & bit) != 0) continue;
            locksSeen |= bit;
            Log.Info($"{LogPrefix}{moment.Name}: lock {i} of the front door is open");
        }
    }

    // in the first frame's update, not at the start: some of what a moment looks at (the tutorial's basket)
    // only comes into the house as the parts it belongs to start
    private void Pose(HouseMoment at)
    {
        var body = Host.Find(PlayerBuilder.BodyName);
        if (body == null) return;
        var stand = at.Stand(Host);
        body.Transform.Position = stand;
        var eyes = stand + new Vector3(0, PlayerBuilder.EyeHeight, 0);
        body.GetComponent<FirstPersonLook>()?.Face(at.LookAt(Host) - eyes);
        if (body.GetComponent<FirstPersonController>() is { } controller) controller.MovementEnabled = true;
    }

    private void Carry(string item)
    {
        var hand = Host.FindAnyComponent<PlayerHand>();
        var thing = Host.Find(item);
        if (hand == null || thing == null)
        {
            Log.Info($"{LogPrefix}{moment!.Name}: there is no {item} to carry");
            return;
        }
        if (hand.isHandFull) hand.DropObject();
        hand.pickedObject = thing;
        hand.PickupObject();
    }

    private static void SetEnemies(InitGameScript? menu, int enemy)
    {
        menu?.enemy1?.SetActive(enemy is 0 or 3);
        menu?.enemy2?.SetActive(enemy is 1 or 3);
    }
}
