using Wakehouse.Engine.Runs;
using Wakehouse.Game.Runs;

namespace Wakehouse.Game.Tests;

public class RunPlaybackTests
{
    /// <summary>Plays a route with the recording on, and the recording back in a host of its own.</summary>
    private static (RunResult Recorded, RunResult Played, RunFile Run) RecordAndPlay(string route, float minutes)
    {
        RunFile run;
        RunResult recorded;
        using (var play = new RouteRun(route, AutoplayScripts.DefaultSeed))
        {
            Assert.True(play.PlayFor(minutes * 60f), $"{route} did not finish: {play.Bot.StalledAt}");
            // a route that ends without an end panel is kept as it stands
            if (play.Recording.Current != null) play.Recording.Quit();
            run = RunFile.Parse(play.Recording.Last!.ToBytes());
            recorded = RunResult.Claimed(run);
        }
        HouseRun.ResetStatics();
        var played = RunReplay.PlayHeadless(run, h => Wakehouse.Services.DefaultPlatform.Install(h));
        return (recorded, played, run);
    }

    [Theory]
    [InlineData("tutorial", 5)]
    [InlineData("red", 15)]
    [InlineData("yellow", 15)]
    [InlineData("caught", 25)]
    public void A_recorded_route_plays_back_to_the_same_end(string route, int minutes)
    {
        var (recorded, played, run) = RecordAndPlay(route, minutes);
        Assert.True(run.StartFrame >= 0);
        Assert.Equal(recorded.ToJson(), played.ToJson());
    }
}
