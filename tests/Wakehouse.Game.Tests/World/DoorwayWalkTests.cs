/*
 * Sends the player's body through each inner doorway of a built house from both sides, three times
 * steered by the bot and four times with W simply held. Doors are opened first, PutAt sets the
 * start of each try, and failures gather in one list that is checked at the end.
 */
using System.Numerics;
using Wakehouse.Bot.Autoplay;
using Wakehouse.Engine;
using Wakehouse.Game.Guidance;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

/// <summary>The player walks through every inner doorway of the plan, its door open, without catching on a jamb or a leaf.</summary>
public class DoorwayWalkTests
{
    [Fact]
    public void The_player_walks_through_every_doorway_of_the_house_both_ways_straight_and_slanted()
    {
        using var run = new HouseRun(AutoplayRoutes.Ghost);
        run.Host.StepSeconds(0.5f);
        run.Host.FindAnyComponent<Tutorial>()!.Next();
        // A second house on a host of its own supplies the doorway list, so building it adds
        // nothing to the one being played.
        using var planHost = TestHost.New();
        var doorways = new HouseBuilder(planHost).Build().Doorways.Where(d => d.Kind == 'D').ToList();
        Assert.NotEmpty(doorways);
        foreach (var door in run.Host.FindAllWithTag(InteractionTags.OpenItem))
            if (door.GetComponent<OpenObject>() is { type: OpenType.doorType, isOpen: false, isLocked: false } leaf) leaf.ChangeState();
        run.Host.StepSeconds(2f);

        var stuck = new List<string>();
        foreach (var doorway in doorways)
        {
            var across = doorway.AcrossX ? Vector3.UnitX : Vector3.UnitZ;
            var along = doorway.AcrossX ? Vector3.UnitZ : Vector3.UnitX;
            foreach (float side in new[] { -1f, 1f })
            {
                // steered across, a little off the middle
                foreach (float offCentre in new[] { 0f, 0.15f, -0.15f })
                {
                    // From 1.1 metres on one side to 1.1 on the other; WalkStraight fails by
                    // throwing, which is caught so the remaining doorways are still tried.
                    PutAt(run, doorway.Center + across * side * 1.1f + along * offCentre);
                    try { run.Bot.WalkStraight(doorway.Center - across * side * 1.1f + along * offCentre, 0.15f); }
                    catch (Exception) { stuck.Add($"{doorway.Name} from {side} at {offCentre}: {run.Body.Transform.Position}"); }
                }
                // W held, looking past the middle at a slant and not steering, so the body meets the jamb
                foreach (float slant in new[] { -0.6f, 0.6f, -0.45f, 0.45f })
                {
                    var start = doorway.Center + across * side * 1.0f + along * slant;
                    PutAt(run, start);
                    // The target is five metres from the eye with no height difference, so the
                    // view stays level.
                    run.Bot.Aim(run.Hand.cam!.Transform.Position + Vector3.Normalize((doorway.Center - start) with { Y = 0 }) * 5f);
                    run.Host.SimulatedInput.Hold(Key.W);
                    run.Host.StepSeconds(1.6f);
                    run.Host.SimulatedInput.Release(Key.W);
                    run.Host.Step();
                    // Distance past the middle on the far side: about -1.0 at the start, 0 in the
                    // doorway, and at least 0.45 to pass.
                    float crossed = -side * Vector3.Dot(run.Body.Transform.Position - doorway.Center, across);
                    if (crossed < 0.45f) stuck.Add($"{doorway.Name} slanted from {side},{slant}: {run.Body.Transform.Position}");
                }
            }
        }
        Assert.True(stuck.Count == 0, string.Join("\n", stuck));
    }

    private static void PutAt(HouseRun run, Vector3 feet)
    {
        run.Body.Transform.Position = feet;
        // Hands the moved position to physics before the next frame steps.
        run.Host.Physics.SyncTransforms();
        run.Host.Step();
    }
}
