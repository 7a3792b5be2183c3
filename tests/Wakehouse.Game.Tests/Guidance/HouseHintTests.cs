using System.Numerics;
using Wakehouse.Engine.UI;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

/// <summary>The hints in the real house, headless, in a run at Easy.</summary>
public class HouseHintTests
{
    [Fact]
    public void The_front_door_hint_says_what_still_holds_the_door_and_leaves_the_win_page_to_itself()
    {
        using var run = new HouseRun(difficulty: 1, seed: 3);
        var panel = run.Host.Run().UiHints!;
        var zone = HintZones.Zones.Single(z => z.Id == 1);
        run.Body.Transform.Position = new Vector3(zone.Center.X, 0.05f, zone.Center.Z);
        run.Host.StepSeconds(1.2f);
        Assert.Equal(1, panel.ActiveID);
        Assert.True(panel.Hints[3]!.ActiveSelf && panel.Hints[4]!.ActiveSelf);

        // the planks come off while the player stands there: the line about them goes with them
        run.Host.Run().DoorFreeOfWood = true;
        run.Host.Step();
        Assert.False(panel.Hints[4]!.ActiveSelf);
        Assert.True(panel.Hints[3]!.ActiveSelf);

        run.Host.Run().WinGame();
        run.Host.Step();
        Assert.True(run.Won);
        Assert.Equal(0f, panel.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0f, panel.Cover!.Alpha);
    }
}
