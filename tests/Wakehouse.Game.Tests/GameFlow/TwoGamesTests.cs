using Wakehouse.Engine;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Tests;

/// <summary>Two games in one process, each with its own host: stepped side by side, neither sees the other's run.</summary>
public class TwoGamesTests
{
    [Fact]
    public void Two_hosts_stepped_side_by_side_keep_their_own_day_level_flags_and_exit()
    {
        // the first hunted at Normal by the woman; the second a tutorial run, with nobody in its house
        using var first = new HouseRun(difficulty: 2, seed: 5, enemy: 1);
        using var second = new HouseRun(difficulty: 0, seed: 6);
        var (one, two) = (first.Host.Run(), second.Host.Run());
        Assert.NotSame(one, two);
        Assert.Equal((2, 1, 1), (one.Dificulty, one.EnemyID, one.CurrentDay));
        Assert.Equal((0, 0, 1), (two.Dificulty, two.EnemyID, two.CurrentDay));

        bool StepBoth(Func<bool> until, int maxFrames)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                first.Host.Step();
                second.Host.Step();
                if (until()) return true;
            }
            return false;
        }

        // a bite in the first house costs its game a day; the second's day goes on
        one.EndDay();
        Assert.True(StepBoth(() => one.CurrentDay == 2, maxFrames: 60 * 10), "the first game never woke to its next day");
        Assert.Equal(1, two.CurrentDay);
        Assert.False(second.Host.Run().instance!.IsDying);

        // the fuse box mended in the second house: only the second game's hints know the power is on
        second.Fixture("FuseBox").SolvePuzzle(PuzzleToSolve.FuseBox);
        Assert.True(two.DoorHasElectricity);
        Assert.False(one.DoorHasElectricity);

        // out of the first house by the fire escape: the first game is won by the yellow door, the second has no exit
        first.Body.Transform.Position = first.Obj("YellowExit").Transform.Position with { Y = FloorPlanStorey(1) };
        Assert.True(StepBoth(() => first.Won, maxFrames: 30), "stepping into the fire escape's exit did not win the first game");
        Assert.Equal(ExitTrigger.YellowDoorName, one.exitDoor);
        Assert.True(one.IsWon);
        Assert.Equal(RunState.NoExitYet, two.exitDoor);
        Assert.False(two.IsWon);
        Assert.False(second.Won);

        // the first game's reload keeps its run; the second's run is still where it was
        first.Host.ReloadScene();
        StepBoth(() => false, maxFrames: 3);
        Assert.Same(one, first.Host.Run());
        Assert.Equal(ExitTrigger.YellowDoorName, one.exitDoor);
        Assert.Equal(1, two.CurrentDay);
        Assert.True(two.DoorHasElectricity);
    }

    private static float FloorPlanStorey(int storey) => storey * Wakehouse.Game.World.FloorPlan.StoreyHeight;
}
