/*
 * Checks that a recorded run, played back on a fresh headless host, ends in the result its file
 * claims. RecordAndPlay gets its run from a scripted route, PlayLikeAPerson from hand-made input
 * with uneven frames, and the leaderboard test from a script recorded twice. In each case the run
 * is parsed from bytes, handed to RunReplay.PlayHeadless together with a callback that installs
 * the platform, and compared as the JSON of two RunResults. A recording has to be closed, by its
 * own end or by Quit, before its bytes are read.
 */
using Wakehouse.Engine.Runs;
using Wakehouse.Engine;
using Wakehouse.Game.Runs;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Shared;
using Wakehouse.Game.World;
using Wakehouse.Bot.Autoplay;

namespace Wakehouse.Game.Tests;

public class RunPlaybackTests
{
    /// <summary>Plays a route with the recording on, and the recording back in a host of its own.</summary>
    private static (RunResult Recorded, RunResult Played, RunFile Run) RecordAndPlay(string route, float minutes)
    {
        RunFile run;
        RunResult recorded;
        // The recording host is disposed at the end of this block, before the playback starts, so
        // only the parsed run is carried over.
        using (var play = new RouteRun(route, AutoplayScripts.DefaultSeed))
        {
            Assert.True(play.PlayFor(minutes * 60f), $"{route} did not finish: {play.Bot.StalledAt}");
            // a route that ends without an end panel is kept as it stands
            if (play.Recording.Current != null) play.Recording.Quit();
            // Going through bytes and back puts the file format under test as well as the
            // playback.
            run = RunFile.Parse(play.Recording.Last!.ToBytes());
            recorded = RunResult.Claimed(run);
        }
        var played = RunReplay.PlayHeadless(run, h => Wakehouse.Services.DefaultPlatform.Install(h));
        return (recorded, played, run);
    }

    /// <summary>
    /// The minutes are a limit on playing time: a route that has not finished by then fails with
    /// the place where the bot stalled.
    /// </summary>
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

public class HumanRunTests
{
    /// <summary>
    /// A player's run: the window's uneven frames, mouse looks, a pause, a hide under the bed, a resize of the
    /// window and standing still until she bites, started by "play again" so the run begins as the scene does.
    /// </summary>
    private static RunFile PlayLikeAPerson(bool leaveForTheMenu = false)
    {
        // The host's seed and the seed of the pace below are both fixed, so the same input is
        // produced each time and a failure can be repeated.
        using var host = TestHost.Prepare(new HeadlessHost(new GameHostOptions
        {
            Seed = 7,
            LogToConsole = false,
            CaptureLog = true,
            AssetsDirectory = GameHostOptions.DefaultAssetsDirectory,
        }));
        GameSounds.RegisterAll(host.Resources);
        Wakehouse.Services.DefaultPlatform.Install(host);
        host.Settings.SetInt(SettingsKeys.AcceptedTos, 1);
        host.Settings.SetInt(SettingsKeys.Difficulty, 2);
        host.Settings.SetInt(SettingsKeys.Enemy, 0);
        SettingsKeys.WriteTextFlag(host.Settings, SettingsKeys.PlayAgain, true);
        // Installed before the scene is loaded, so the recording is there from the scene's first
        // frame.
        var recording = RunRecording.Install(host, null);
        recording.WaitsForAnswers = true;
        host.RegisterScene(GameScene.Name, GameScene.Build);
        host.LoadScene(GameScene.Name);

        var pace = new Random(3);
        var input = host.SimulatedInput;
        // Steps the host until at least the given seconds have passed, calling each before every
        // frame. The last frame may run slightly over.
        void Play(float seconds, Action? each = null)
        {
            for (float t = 0; t < seconds;)
            {
                each?.Invoke();
                // Next leaves out its upper bound, so the pace is 30 to 144 frames a second, or
                // steps of about 0.033 down to 0.007 seconds. The rounded step is used both for
                // the host and for the count.
                float dt = FrameCodec.RoundDelta(1f / pace.Next(30, 145));
                host.Step(dt);
                t += dt;
            }
        }
        // an interstitial stands before the run: its close wakes after a few seconds
        Play(4f);
        input.Tap(Key.Enter);
        // Clicks the middle of a named element. The rectangle is read at the time of the click, so
        // it also holds after the window was resized; a name that is not found throws.
        void Click(string name)
        {
            var r = host.Find(name)!.GetComponent<Wakehouse.Engine.UI.RectTransform>()!.ScreenRect;
            input.ClickAt(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        }
        Play(12f);
        input.Tap(Key.H);
        Play(3f);
        input.Tap(Key.H);
        Play(2f);
        input.Hold(Key.W);
        // The ranges come out as -6 to 6 and -2 to 2, centred on zero, so the view wavers without
        // a steady drift.
        Play(2f, () => input.MoveMouse(new System.Numerics.Vector2(pace.Next(-6, 7), pace.Next(-2, 3))));
        input.Release(Key.W);
        input.Tap(Key.Escape);
        Play(1.5f);
        input.Tap(Key.Escape);
        host.Screen.Width = 1920;
        host.Screen.Height = 1080;
        // Waits for the bite that brings day 2, up to 240 rounds of a second each. Running out of
        // rounds raises no error here, so a caller that needs the bite has to check for it.
        for (int wait = 0; wait < 240 && host.Run().CurrentDay < 2; wait++) Play(1f, () => input.MoveMouse(new System.Numerics.Vector2(1, 0)));
        Play(8f);
        if (leaveForTheMenu)
        {
            // the pause menu's "Main menu", then "Leave": the run ends with its scene, as a player leaves it
            input.Tap(Key.Escape);
            Play(1f);
            Click("PauseMainMenu");
            Play(1f);
            Click("PauseLeave");
            Play(2f);
            // Quit is not called on this path: the scene change itself must have closed the run,
            // and whatever is being recorded now must be another one.
            Assert.True(recording.Last is { StartFrame: >= 0 } && recording.Current != recording.Last, "the run left was not kept");
            return RunFile.Parse(recording.LastBytes!);
        }
        recording.Quit();
        return RunFile.Parse(recording.LastBytes!);
    }

    [Fact]
    public void A_players_run_with_pauses_a_hide_a_bite_and_a_resize_plays_back_to_the_same_state()
    {
        var run = PlayLikeAPerson();
        var played = RunReplay.PlayHeadless(run, h => Wakehouse.Services.DefaultPlatform.Install(h));

        Assert.Equal(RunResult.Claimed(run).ToJson(), played.ToJson());
        // Two results without a bite would compare equal too, so the bite is checked by itself.
        Assert.True(run.Bites > 0, "she never bit: the run shows no death");
    }

    [Fact]
    public void A_run_left_for_the_menu_ends_with_its_scene_and_plays_back_to_that_state()
    {
        var run = PlayLikeAPerson(leaveForTheMenu: true);
        var played = RunReplay.PlayHeadless(run, h => Wakehouse.Services.DefaultPlatform.Install(h));

        Assert.Equal(RunOutcome.Unfinished, run.Outcome);
        Assert.Equal(RunResult.Claimed(run).ToJson(), played.ToJson());
    }

    [Fact]
    public void The_leaderboard_script_recorded_twice_is_the_same_run_and_plays_back_to_it()
    {
        (RunFile Run, string[] Log) Record()
        {
            using var play = new RouteRun("leaderboard", AutoplayScripts.DefaultSeed);
            Assert.True(play.PlayFor(120f), play.Bot.StalledAt);
            // Lets the host run on after the script is done, before the recording is closed.
            play.Host.Step(60);
            play.Recording.Quit();
            var log = play.Host.Log.Messages.Where(m => m.StartsWith("autoplay", StringComparison.Ordinal)).ToArray();
            return (RunFile.Parse(play.Recording.LastBytes!), log);
        }
        var (first, firstLog) = Record();
        var (second, secondLog) = Record();

        // The logs are compared first because a differing line tells where the two runs parted,
        // while a differing hash tells only that they did.
        Assert.Equal(firstLog, secondLog);
        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(first.FinalHash, second.FinalHash);
        Assert.Equal(first.Answers.Select(a => (a.Request, a.Frame, a.Operation, a.Succeeded)), second.Answers.Select(a => (a.Request, a.Frame, a.Operation, a.Succeeded)));
        // Two empty lists of answers would also be equal, so at least one leaderboard answer has
        // to be there.
        Assert.Contains(first.Answers, a => a.Operation == "GetLeaderboard");

        var played = RunReplay.PlayHeadless(first, h => Wakehouse.Services.DefaultPlatform.Install(h));
        Assert.Equal(RunResult.Claimed(first).ToJson(), played.ToJson());
    }
}
