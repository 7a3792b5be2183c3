/*
 * Plays in the complete house through HouseRun and checks what its contents allow: where the red
 * key can be taken, which obstacles close the way to the yellow exit, a door that stays shut, and
 * frames that allocate nothing. The tests either change the run directly, by moving an item or
 * solving a fixture, or let the bot walk, aim and use. They then step the host so the change takes
 * effect before they look at the result.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Navigation;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

[Collection(GarbageCount.Name)]
public class HouseContentsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_red_key_can_be_reached_and_picked_up_on_each_of_its_spots(int spot)
    {
        using var run = new HouseRun(1);
        var key = run.Item("Red key");
        // Put on the spot by hand, so the case doesn't depend on where the run placed the key. The
        // 30 frames let the house catch up with the move.
        key.Transform.Position = run.Obj("RedKeySpot" + spot).Transform.Position;
        run.Host.Step(30);

        EscapeRouteTests.PickUp(run, "Red key", "Pick Red key");
    }

    [Fact]
    public void The_bookshelf_and_the_attic_gap_close_the_way_to_the_yellow_exit_for_everyone()
    {
        using var run = new HouseRun(1);
        var path = new NavPath();
        // One point on the ground floor and two upstairs on either side of the attic gap, so each
        // of the two paths crosses just one of the obstacles.
        var living = new Vector3(12.5f, 0, 9f);
        var corridor = new Vector3(16f, FloorPlan.StoreyHeight, 6.25f);
        var atticRoom = new Vector3(12f, FloorPlan.StoreyHeight, 3f);

        run.Host.Navigation.CalculatePath(living, corridor, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        run.Fixture("Bookshelf").SolvePuzzle(PuzzleToSolve.Bookshelf);
        // The way opens some time after the puzzle is solved, so the path is asked for again only
        // after this wait.
        run.Host.StepSeconds(3);
        run.Host.Navigation.CalculatePath(living, corridor, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);

        // Starts from the corridor, beyond the bookshelf, so a partial path here can be put down
        // to the gap.
        run.Host.Navigation.CalculatePath(corridor, atticRoom, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        run.Fixture("AtticGap").SolvePuzzle(PuzzleToSolve.AtticGap);
        run.Host.StepSeconds(1.5f);
        run.Host.Navigation.CalculatePath(corridor, atticRoom, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Fact]
    public void The_basement_door_never_opens()
    {
        using var run = new HouseRun(1);
        var door = run.Openable("BasementDoor");
        run.Bot.WalkTo(new Vector3(7.0f, 0, 10.5f));
        // The point is given in the door's own space, half a metre along and 1.4 up, so it follows
        // the door's placement. The prompt is offered although using the door leaves it shut.
        run.Bot.Use(door.Transform.TransformPoint(new Vector3(0.5f, 1.4f, 0)), "Open / Close");
        run.Host.Step(30);
        Assert.False(door.isOpen);
        Assert.False(door.GetComponent<NavigationArea>()!.Passable);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void Frames_in_the_house_allocate_nothing_while_the_hand_offers_an_item(float besideIt)
    {
        using var run = new HouseRun(1);
        var bottle = run.Item("Bottle");
        var at = bottle.Transform.Position;
        run.Bot.WalkTo(new Vector3(at.X, 0, at.Z + 0.9f));
        // dead on it, or just beside it, where the hand finds it near the crosshair
        run.Bot.Aim(bottle.Transform.Position + new Vector3(besideIt, 0, 0), "Pick Bottle");
        // the run timer writes its new text once a second, which is the one change this frame shows; held here
        run.Host.Find("TimerHolder")!.SetActive(false);
        // Warms up the frames first, so that one-off allocations fall outside the measured ones.
        run.Host.Step(120);

        long allocated = Allocations.Of(() => run.Host.Step(120));

        // Shows that the hand was still offering the bottle. Without this, a count of zero might
        // only mean that the hand had nothing to do.
        Assert.Equal("Pick Bottle", run.HandLabel);
        Assert.Equal(0, allocated);
    }
}
