/*
 * Runs the assembled game scene headless and checks the flow from launch to play: what a first
 * launch shows, how the menu leads to a player who can move, how a won run gets on the
 * leaderboard, and how a bot walks through the house. The tests register GameScene.Build, load the
 * scene and, but for the silence test, step a frame before they look objects up. Launch bundles
 * that order. Game time moves on only when a test steps the host, while the online test also waits
 * in real time for its backend.
 */
using System.Numerics;
using Wakehouse.Bot.Autoplay;
using Wakehouse.Engine;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Menu;
using Wakehouse.Game.Player;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Shared;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

public class GameSceneTests
{
    /// <summary>
    /// The callback runs before the scene is loaded, so a value such as AcceptedTos is already
    /// stored when the scene is built. With null the settings stay as TestHost made them. The
    /// caller owns the returned host and disposes it.
    /// </summary>
    internal static HeadlessHost Launch(Action<SettingsStore>? settings = null)
    {
        var host = TestHost.New();
        settings?.Invoke(host.Settings);
        host.RegisterScene(GameScene.Name, GameScene.Build);
        host.LoadScene(GameScene.Name);
        host.Step();
        return host;
    }

    /// <summary>
    /// Needs a loaded scene with the menu canvas, because the lookups throw without it. An enemy
    /// that is null is skipped. Call it before the run starts, so that no enemy can end the run a
    /// test is timing.
    /// </summary>
    internal static void StillEnemies(GameHost host)
    {
        var menu = host.Find(GameDayLoop.MenuCanvasName)!.GetComponent<InitGameScript>()!;
        menu.enemy1?.Destroy();
        menu.enemy2?.Destroy();
    }

    [Fact]
    public void Building_the_house_plays_nothing_before_its_first_frame()
    {
        // the window's sound device joins once the house is built, and joining stops whatever was playing
        using var host = TestHost.New();
        host.RegisterScene(GameScene.Name, GameScene.Build);
        host.LoadScene(GameScene.Name);
        // Read straight after the load with no Step between, so a sound started by the building
        // itself would show up here as a voice.
        Assert.Equal(0, host.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_first_launch_shows_the_terms_over_the_drifting_house()
    {
        using var host = Launch();
        Assert.NotNull(host.Find("TOS"));
        Assert.Null(host.Find("MainMenuPanel"));
        Assert.Null(host.Find("ControllerCanvas"));
        Assert.Null(host.Find("Fader"));
        Assert.Equal("MenuCamera", host.Rendering.ActiveCamera!.Name);
        // Four digits from 1 to 8, so 1881 passes while 1902 fails on both its 9 and its 0.
        Assert.Matches("^[1-8]{4}$", host.FindAnyComponent<CodeLock>()!.password);
    }

    [Fact]
    public void The_menu_script_clicks_its_way_into_a_Normal_run_and_the_player_walks_off()
    {
        using var host = Launch();
        // the menu's run is at Normal: keep the enemies out of it, this is about the hands on the menu
        StillEnemies(host);
        var autoplay = new AutoplayInput(host, host.SimulatedInput, AutoplayScripts.Menu());
        host.Input.Source = autoplay;
        var body = host.Find(PlayerBuilder.BodyName)!;
        var start = body.Transform.Position;

        // Steps until the script ends, or gives up after 3600 frames, a minute at 60 frames a
        // second. The message then names the step on which the script stuck.
        Assert.True(host.StepUntil(() => autoplay.Finished, maxFrames: 60 * 60), "the script stopped at: " + autoplay.Current);

        Assert.Equal(2, host.Settings.GetInt(SettingsKeys.Difficulty));
        Assert.Equal(0, host.Run().EnemyID);
        Assert.Equal(1, host.Run().CurrentDay);
        Assert.Equal("Main Camera", host.Rendering.ActiveCamera!.Name);
        Assert.NotNull(host.Find("ControllerCanvas"));
        // Height is left out, so a fall or a climb can't pass for walking: a move of (1.2, 0, 1.6)
        // counts as 2 metres.
        var moved = body.Transform.Position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 1.5f, $"the player moved only {moved}");
        // Compared to one decimal, which lets the body rest 4 cm off the floor but not 10.
        Assert.Equal(0f, body.Transform.Position.Y, 1);
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.StartsWith("autoplay:"));
    }

    [Fact]
    public void Until_the_hand_over_and_after_a_reset_the_keys_move_nothing()
    {
        using var host = Launch(s => s.SetInt(SettingsKeys.AcceptedTos, 1));
        var body = host.Find(PlayerBuilder.BodyName)!;
        var controller = body.GetComponent<FirstPersonController>()!;
        host.Find(GameDayLoop.MenuCanvasName)!.GetComponent<InitGameScript>()!.StartGame();
        // Taken after StartGame, so that a move made by the start itself would not count as
        // walking.
        var start = body.Transform.Position;

        // W stays down until the end of the test, so whether the body moves depends on the
        // controller's state and not on the key. The hand-over has to fall between 8.5 and 9.5
        // seconds after StartGame: the position is still exactly the same at the first mark, and
        // movement is enabled at the second.
        host.SimulatedInput.Hold(Key.W);
        host.StepSeconds(8.5f);
        Assert.Equal(start, body.Transform.Position);

        host.StepSeconds(1f);
        Assert.True(controller.MovementEnabled);
        host.StepSeconds(0.5f);
        Assert.NotEqual(start, body.Transform.Position);

        controller.InputEnabled = false;
        var held = body.Transform.Position;
        host.StepSeconds(0.5f);
        Assert.Equal(held.X, body.Transform.Position.X, 3);
        Assert.Equal(held.Z, body.Transform.Position.Z, 3);

        // Input goes back on before the reset, so the standstill that follows is owed to
        // ResetController and not to the switch tested above. The position is read again
        // afterwards, in case the reset moves the body.
        controller.InputEnabled = true;
        controller.ResetController();
        held = body.Transform.Position;
        host.StepSeconds(0.5f);
        Assert.Equal(held, body.Transform.Position);
        host.SimulatedInput.Release(Key.W);
    }
}

public class GameSceneOnlineTests
{
    /// <summary>The backend answers from another thread: give it real time, a frame at a time.</summary>
    private static bool WaitForService(HeadlessHost host, Func<bool> done)
    {
        // A wall clock sets the limit, because frames can run far faster than the backend's
        // thread. The condition is tested after each step, and the short sleep leaves that thread
        // time to work. A timeout returns false instead of throwing, which lets the caller fail
        // with the host's log as its message.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.Step();
            if (done()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [Fact]
    public void A_won_run_with_posting_on_lists_its_time_at_rank_one_on_the_leaderboard()
    {
        // A new folder for each run keeps earlier times off the board, which the assertion of rank
        // one depends on, and keeps parallel runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "wakehouse-online-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = TestHost.New(new GameHostOptions { DataDirectory = folder, LogToConsole = false, CaptureLog = true });
            // Installed before the scene is registered and loaded, so the services are in place
            // when the scene is built.
            Wakehouse.Services.DefaultPlatform.Install(host);
            host.RegisterScene(GameScene.Name, GameScene.Build);
            host.Settings.SetInt(SettingsKeys.AcceptedTos, 1);
            host.LoadScene(GameScene.Name);
            host.Step();
            GameSceneTests.StillEnemies(host);

            var menu = host.Find(GameDayLoop.MenuCanvasName)!.GetComponent<InitGameScript>()!;
            // The step after NextScreen gives the new screen a frame before its toggles are looked
            // up by name. Both toggles have to be set before StartGame, and the assertion checks
            // that the posting choice has reached the settings.
            menu.NextScreen();
            host.Step();
            host.Find("2")!.GetComponent<Wakehouse.Engine.UI.Toggle>()!.IsOn = true;
            host.Find("PostToLeaderboard")!.GetComponent<Wakehouse.Engine.UI.Toggle>()!.IsOn = true;
            Assert.True(SettingsKeys.ReadTextFlag(host.Settings, SettingsKeys.PostToLeaderboard));
            menu.StartGame();
            // the first run of a launch opens with an interstitial, closable after a few seconds
            host.StepSeconds(3.5f);
            // Each link is null-conditional: without a Close button nothing is pressed and the
            // wait below simply goes on.
            host.Find("Close")?.GetComponent<Wakehouse.Engine.UI.Button>()?.Press();
            // The pattern also fails while no controller is found, so the wait covers both its
            // appearance and the hand-over. The limit of 1200 frames is 20 seconds of game time.
            Assert.True(host.StepUntil(() => host.FindAnyComponent<FirstPersonController>() is { MovementEnabled: true }, 60 * 20));
            host.StepSeconds(5f);
            var timer = host.FindAnyComponent<VekTimer>();
            Assert.True(timer != null, $"difficulty {host.Settings.GetInt(SettingsKeys.Difficulty)}, controls {host.Find("ControllerCanvas") != null}, holder {host.Find("TimerHolder") != null}, tutorial {host.Find("Tutorial") != null}, day {host.Run().CurrentDay} log: {string.Join(" | ", host.Log.Messages)}");
            // Five seconds were stepped since the hand-over, so the range leaves a second of slack
            // on either side.
            Assert.InRange(timer!.totalTime, 4, 6);

            host.Run().WinGame();
            Assert.True(WaitForService(host, () => host.Log.Messages.Contains(WinPanelData.ScorePosted)), string.Join("\n", host.Log.Messages));
            // the time is on the board once the backend has answered the post; a board asked for before that may not list it yet
            Assert.True(WaitForService(host, () => host.Log.Messages.Any(m => m.StartsWith("Statistics updated", StringComparison.Ordinal))), string.Join("\n", host.Log.Messages));
            // Kept before the return to the menu, because the win panel's text is needed for the
            // comparison after the reset.
            var shownTime = host.Find("EscapeTime")!.GetComponent<Wakehouse.Engine.UI.Text>()!.Content;

            menu.GoMainMenuWithReset();
            host.Step();
            // Looked up afresh instead of through the menu variable, which was fetched before the
            // reset.
            host.Find(GameDayLoop.MenuCanvasName)!.GetComponent<InitGameScript>()!.ShowLeaderboard();
            Assert.True(WaitForService(host, () => host.Find(Leaderboard.RowTemplate) != null), string.Join("\n", host.Log.Messages));

            var row = host.Find(Leaderboard.RowTemplate)!.GetComponent<LeaderboardRow>()!;
            Assert.Equal("1", row.position!.Content);
            Assert.Equal(host.Settings.GetString(SettingsKeys.PlayerUserName), row.username!.Content);
            // The row's time has to be the tail of the time on the win panel once dots are turned
            // into colons. A shown "00.05" becomes "00:05", which a row reading "0:05" or "00:05"
            // would match.
            Assert.EndsWith(row.time!.Content, shownTime.Replace('.', ':'));
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after the host is
            // disposed, and an open file stops the folder from being deleted on Windows. The host
            // belongs to the try block, so it is already disposed here.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}

public class AutoplayWalkTests
{
    [Fact]
    public void The_bot_walks_the_mesh_from_the_bedroom_up_the_stairs_to_the_study_and_a_blocked_goal_names_its_step()
    {
        using var host = TestHost.New(new GameHostOptions { Seed = 3, LogToConsole = false, CaptureLog = true,
            AssetsDirectory = GameHostOptions.DefaultAssetsDirectory });
        host.RegisterScene(GameScene.Name, GameScene.Build);
        host.LoadScene(GameScene.Name);
        host.Step();
        // Built on a separate host, which gives the room coordinates without putting a second
        // house into the scene under test.
        var layout = new Wakehouse.Game.World.HouseBuilder(TestHost.New()).Build();
        var study = layout.Room("Study").Center;
        // The steps run in order, and the last is meant to fail: its goal lies far outside the
        // house. StopOnStall ends the script there, and StalledAt keeps the name of the step.
        var bot = new AutoplayInput(host, host.SimulatedInput,
        [
            AutoplayStep.Click("Accept"),
            AutoplayStep.Click(BrightnessCalibration.DoneName),
            AutoplayStep.Click("Play"),
            AutoplayStep.Click("1"),
            AutoplayStep.Click("Start"),
            AutoplayStep.WaitFor("the controls", static h => h.FindAnyComponent<FirstPersonController>() is { MovementEnabled: true }, 20),
            AutoplayStep.WalkTo("the study", _ => study, radius: 0.8f),
            AutoplayStep.WaitFor("standing in the study", h => layout.Room("Study").Contains(h.Find(PlayerBuilder.BodyName)!.Transform.Position), 1),
            AutoplayStep.WalkTo("the moon", _ => new Vector3(200, 0, 200)),
        ]) { StopOnStall = true };
        host.Input.Source = bot;

        var trace = new List<string>();
        // The condition doubles as a recorder that notes the bot's step, position and yaw every
        // 120 frames, for the failure message. The result of StepUntil isn't checked, because a
        // run that hits the limit of 18000 frames without stalling fails the assertion below
        // anyway.
        host.StepUntil(() =>
        {
            if (host.Time.FrameCount % 120 == 0)
                trace.Add($"{bot.Current} at {host.Find(PlayerBuilder.BodyName)!.Transform.Position} yaw {host.FindAnyComponent<FirstPersonLook>()!.Yaw:0}");
            return bot.Finished;
        }, maxFrames: 60 * 300);

        // A stall on an earlier step, such as the walk to the study, leaves another name here and
        // fails too.
        Assert.True(bot.StalledAt == "walk to the moon", string.Join("\n", trace));
    }
}
