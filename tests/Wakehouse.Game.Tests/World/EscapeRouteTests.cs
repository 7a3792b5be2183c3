/*
 * Plays two complete escapes through the bot, one by the front door and one by the fire escape.
 * Each test is a chain of steps that build on earlier ones, such as fetching a tool before using
 * it, and the checks in between show where a chain broke. Floor turns a placed piece into a
 * standing point, PickUp fetches an item, and TypeCode enters the keypad's code.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

/// <summary>The two ways out of the real house, played at Easy by pressing what a player presses.</summary>
public class EscapeRouteTests
{
    private const int Easy = 1;

    [Fact]
    public void The_red_route_ends_on_the_porch_through_the_front_door()
    {
        using var run = new HouseRun(Easy);
        var bot = run.Bot;

        PickUp(run, "Red key", "Pick Red key");
        bot.WalkTo(Floor(HousePlacements.Safe, 0, 0.95f));
        bot.Use(run.Obj("Safe").Transform.Position + new Vector3(0, 0.3f, 0.2f), "Use Red key");
        bot.Wait(2.2f);
        // The key is gone from the hand once the safe has been opened, which leaves the hand free
        // for the tape.
        Assert.False(run.Hand.isHandFull);
        // A standing place is passed because PickUp would otherwise walk toward the floor below
        // the item itself.
        PickUp(run, "Tape", "Pick Electrical tape", from: Floor(HousePlacements.Safe, 0, 1.05f));

        bot.WalkTo(Floor(HousePlacements.FuseBox, 0, 0.9f));
        bot.Use(run.Obj("FuseBox").Transform.Position, "Use Tape");
        bot.Wait(2f);
        Assert.True(run.Keypad.isActive);
        var hallway = run.Obj(ContentsBuilder.HallwayLampName);
        // a flickering lamp dips from the brightness the fuse box gave it
        Assert.Equal(Fixtures.HallwayLampLit, hallway.GetComponent<LampFlicker>()?.BaseIntensity ?? hallway.GetComponent<Light>()!.Intensity);

        bot.WalkTo(Floor(HousePlacements.CodeNote, 0, 1.2f));
        bot.Aim(run.Obj("CodeNote").Transform.Position);
        string note = run.Obj("CodeNote").GetComponentInChildren<WorldText>()!.Text;
        Assert.StartsWith("CODE\n\n", note);
        // The last four characters are the code: a note of CODE, two line breaks and 4071 gives
        // 4071.
        TypeCode(run, note[^4..]);

        bot.WalkTo(Floor(HousePlacements.VentDuct, 0, 0.85f));
        var grill = run.Obj("VentGrill");
        bot.Use(grill.Transform.Position + new Vector3(0, 0.17f, 0), "Open / Close");
        bot.Wait(0.8f);
        PickUp(run, "Crowbar", "Pick Crowbar");

        bot.WalkTo(Floor(HousePlacements.DoorPlanks, 0, 0.9f));
        bot.Use(run.Obj("FrontDoorPlanks").Transform.Position + new Vector3(0, 1.15f, 0), "Use Crowbar");
        bot.Wait(2.5f);
        // The crowbar stays in the hand after use, unlike the red key.
        Assert.True(run.Hand.isHandFull, "the crowbar is not used up");
        Assert.False(run.Openable("FrontDoor").isLocked);

        bot.WalkTo(Floor(HousePlacements.DoorPlanks, 0, 1.2f));
        // The point is given in the door's own space, so it stays on the leaf however the door is
        // placed or turned.
        bot.Use(run.Obj("FrontDoor").Transform.TransformPoint(new Vector3(0.5f, 1.4f, 0)), "Open / Close");
        bot.Wait(1.2f);
        Assert.False(run.Won);
        // out of the door until the porch ends the run
        bot.WalkStraight(new Vector3(8.0f, 0, 13.2f), until: () => run.Won);
        run.Host.Step(3);

        Assert.True(run.Won);
        Assert.Equal("Red Door", run.Host.Run().exitDoor);
        // the end panel's buttons are the mouse's now, and the walking controls have left the screen
        Assert.True(run.Look.CursorFree);
        Assert.False(run.Controller.MovementEnabled);
        Assert.Null(run.Host.Find("ControllerCanvas"));
        Assert.Contains("SolvePuzzle2", run.Analytics.Names);
    }

    [Fact]
    public void The_yellow_route_ends_on_the_fire_escape_over_the_plank_bridge()
    {
        using var run = new HouseRun(Easy);
        var bot = run.Bot;

        var drawer = run.Openable("KitchenDrawer" + (HousePlacements.BookDrawer + 1));
        var counterFront = drawer.Transform.Position;
        bot.WalkTo(new Vector3(counterFront.X, 0, counterFront.Z + 0.85f));
        bot.Use(counterFront + new Vector3(0, 0, 0.02f), "Open / Close");
        bot.Wait(0.8f);
        PickUp(run, "Book", "Pick Book", from: new Vector3(counterFront.X, 0, counterFront.Z + 0.85f));

        bot.WalkTo(new Vector3(14.1f, 0, 10.3f));
        bot.Use(run.Obj("Bookshelf").Transform.Position + new Vector3(0, 1.2f, 0), "Use Book");
        bot.Wait(3f);
        // WalkTo accepts nothing but a complete path, so a shelf that stayed impassable in the
        // mesh could bar the walks that follow.
        Assert.True(run.Obj("Bookshelf").GetComponent<Wakehouse.Engine.Navigation.NavigationArea>()!.Passable);

        bot.WalkTo(Floor(HousePlacements.Wardrobe, -0.1f, 1.25f));
        bot.Use(run.Obj("WardrobeDoorLeft").Transform.TransformPoint(new Vector3(0.4f, 0, 0)), "Open / Close");
        bot.Use(run.Obj("WardrobeDoorRight").Transform.TransformPoint(new Vector3(0.4f, 0, 0)), "Open / Close");
        bot.Wait(1f);
        PickUp(run, "Plank", "Pick Plank", from: Floor(HousePlacements.Wardrobe, -0.1f, 1.25f));

        var gap = HousePlacements.AtticGap.Position;
        bot.WalkTo(new Vector3(gap.X + 0.9f, gap.Y, gap.Z));
        bot.Use(gap + new Vector3(0, 0.6f, 0), "Use Plank");
        bot.Wait(1.5f);
        Assert.False(run.Hand.isHandFull);

        bot.WalkTo(new Vector3(15.2f, FloorPlan.StoreyHeight, 2.6f));
        bot.Use(run.Obj("FireEscapeDoor").Transform.TransformPoint(new Vector3(0.5f, 1.4f, 0)), "Open / Close");
        bot.Wait(1.5f);
        // The win can end the walk early. Without the until check the bot would have to reach the
        // point, and would fail as stuck if control was taken from the player first.
        bot.WalkStraight(new Vector3(18f, FloorPlan.StoreyHeight, 2.5f), until: () => run.Won);
        run.Host.Step(3);

        Assert.True(run.Won);
        Assert.Equal("Yellow Door", run.Host.Run().exitDoor);
    }

    /// <summary>A point on the floor in front of a placed piece, <paramref name="ahead"/> metres out from it.</summary>
    private static Vector3 Floor(Spot spot, float aside, float ahead)
    {
        // The piece's own Z axis is its front and X its side, so a spot turned 90 degrees about Y,
        // with ahead 0.9, gives a point 0.9 metres along world X.
        var front = Vector3.Transform(Vector3.UnitZ, spot.Rotation);
        var side = Vector3.Transform(Vector3.UnitX, spot.Rotation);
        var p = spot.Position + front * ahead + side * aside;
        // Height comes from the storey, so a piece hung on a wall still gives a point on the
        // floor.
        return new Vector3(p.X, spot.Storey * FloorPlan.StoreyHeight, p.Z);
    }

    /// <summary>Walks up to an item wherever it lies, or to where it can be seen from, and picks it up.</summary>
    internal static void PickUp(HouseRun run, string name, string offer, Vector3? from = null)
    {
        var at = run.Item(name).Transform.Position;
        // Without a standing place the item's height picks the storey: at or above StoreyHeight
        // the bot walks on the upper floor, below it at height 0.
        if (from is Vector3 stand) run.Bot.WalkTo(stand);
        else run.Bot.WalkTo(new Vector3(at.X, at.Y >= FloorPlan.StoreyHeight ? FloorPlan.StoreyHeight : 0, at.Z), 0.75f);
        run.Bot.Use(run.Item(name).Transform.Position, offer);
        Assert.True(run.Hand.isHandFull);
        Assert.Equal(name, run.Hand.pickedObject!.Name);
    }

    private static void TypeCode(HouseRun run, string code)
    {
        var keys = run.Keypad.codeButtons;
        var keypad = run.Keypad.Transform;
        // Stands 0.4 metres in front of the keypad, with a tighter tolerance than usual, 0.05
        // instead of 0.1.
        run.Bot.WalkTo(new Vector3(keypad.Position.X, 0, keypad.Position.Z) + keypad.Forward * 0.4f, 0.05f);
        // Subtracting '0' turns the digit into an index, so '7' presses keys[7]; keys[10] is
        // pressed after the last digit and keys[11] holds the text read back.
        foreach (char digit in code) run.Bot.Use(keys[digit - '0']!.Transform.Position, "Tap");
        run.Bot.Use(keys[10]!.Transform.Position, "Tap");
        Assert.Equal("88888", keys[11]!.GetComponent<WorldText>()!.Text);
        Assert.True(run.RedLocks.puzzlesUnlocked[ExitDoorPuzzle.KeypadLock]);
    }
}
