using Wakehouse.Bot.Autoplay;
using Wakehouse.Engine;

namespace Wakehouse.Game.Tests;

public class AutoplayRouteTests
{
    // The hunt is a game of chance: this seed is one whose red and yellow runs get out before the third
    // bite, with a bite or two taken on the way; the window's --autoplay plays the same seed.
    private const int Seed = AutoplayScripts.DefaultSeed;

    [Theory]
    [InlineData("tutorial", 5)]
    [InlineData("red", 15)]
    [InlineData("yellow", 15)]
    [InlineData("caught", 25)]
    public void Each_route_ends_where_it_should(string route, int minutes)
    {
        using var run = new RouteRun(route, Seed);
        var (host, bot) = (run.Host, run.Bot);
        if (!run.PlayFor(minutes * 60f)) bot.Stall("out of game time");

        Assert.True(bot.StalledAt == null, $"{route} stalled at: {bot.StalledAt}\n" + string.Join("\n", host.Log.Messages.Where(m => m.StartsWith("autoplay")).TakeLast(12)) + $"\nat {host.Find("PlayerH")!.Transform.Position}");
        Assert.True(AutoplayRoutes.Done(host, route), $"{route} finished its steps but did not end where it should");
    }

    [Fact]
    public void A_route_that_cannot_reach_its_goal_names_the_step_where_it_stalled()
    {
        using var run = new RouteRun("red", Seed);
        var (host, bot) = (run.Host, run.Bot);
        // the safe the route needs is gone
        host.Step();
        host.Find("Safe")!.Destroy();
        run.PlayFor(15 * 60f);

        Assert.NotNull(bot.StalledAt);
        Assert.Contains("safe", bot.StalledAt);
    }
}
