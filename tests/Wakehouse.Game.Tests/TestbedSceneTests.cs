/*
 * Loads the showcase scene, lets it run untouched and checks where its door, crate and walker
 * ended up.
 */
using Wakehouse.Bot.Showcase;
using Wakehouse.Engine;
using Wakehouse.Engine.Navigation;

namespace Wakehouse.Game.Tests;

public class TestbedSceneTests
{
    [Fact]
    public void After_five_seconds_the_door_is_open_the_crate_rests_on_the_floor_and_the_walker_has_gone_round_the_wall()
    {
        using var host = TestHost.New();
        host.RegisterScene(TestbedScene.Name, TestbedScene.Build);
        host.LoadScene(TestbedScene.Name);
        // 300 frames make the five seconds of the test's name, at 60 a second.
        host.Step(300);

        var hinge = host.Find("DoorHinge")!;
        Assert.InRange(hinge.Transform.LocalEulerAngles.Y, 60f, 80f);
        var crate = host.Find("Crate")!;
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.6f);
        var walker = host.Find("Walker")!;
        Assert.True(walker.Transform.Position.X < 0.5f, $"the walker stands at {walker.Transform.Position}");
        // Zero means the agent has arrived, not just passed the wall.
        Assert.Equal(0f, walker.GetComponent<NavigationAgent>()!.RemainingDistance);
    }
}
