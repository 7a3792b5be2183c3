/*
 * Takes `FBManager` through social log-in and follows what it logs and sends to the backend.
 * `Start` builds a menu scene with a fake social service, adds the manager and finishes the
 * service's initialisation by hand. A test then calls `FBlogin` and plays the user's part with
 * `Cancel`, `Fail` or `Allow`. After consent the requests run in a fixed chain, token log-in,
 * profile, leaderboard, and a refusal or a missing display name stops it.
 */
using Wakehouse.Backend.Wire;
using Wakehouse.Engine;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Tests;

public sealed class SocialLoginTests
{
    /// <summary>
    /// The service must be in place before the manager is added, because the manager hands it the
    /// `InitComplete` callback that is called here. Clearing the capture afterwards drops the
    /// start-up lines, so tests can compare the whole log. The caller disposes the scene.
    /// </summary>
    private static (MenuScene Scene, FakeSocial Social, FBManager Manager) Start(bool loggedInBefore = false)
    {
        var scene = new MenuScene(s => s.SetInt(SettingsKeys.AcceptedTos, 1));
        var social = new FakeSocial();
        if (loggedInBefore) social.Token = new SocialAccessToken { TokenString = "t", UserId = "u", ExpiresUtc = DateTime.MaxValue };
        scene.Host.Platform().SocialLogin = social;
        var manager = scene.Host.CreateObject("FBManager").AddComponent<FBManager>();
        social.InitComplete!();
        scene.Host.Log.ClearCapture();
        return (scene, social, manager);
    }

    /// <summary>
    /// A token from an earlier session changes the logged line but does not start a backend log-in;
    /// that takes a call to `FBlogin`.
    /// </summary>
    [Theory]
    [InlineData(false, FBManager.NotLoggedIn)]
    [InlineData(true, FBManager.LoggedIn)]
    public void Start_up_logs_the_social_state_and_sends_nothing(bool loggedIn, string line)
    {
        var scene = new MenuScene();
        using (scene)
        {
            var social = new FakeSocial();
            if (loggedIn) social.Token = new SocialAccessToken { TokenString = "t", UserId = "u", ExpiresUtc = DateTime.MaxValue };
            scene.Host.Platform().SocialLogin = social;
            scene.Host.CreateObject("FBManager").AddComponent<FBManager>();
            social.InitComplete!();

            Assert.Contains(line, scene.Host.Log.Messages);
            Assert.Empty(scene.Backend.Calls);
        }
    }

    [Fact]
    public void A_cancelled_login_only_logs_that_nobody_is_logged_in()
    {
        var (scene, social, manager) = Start();
        using (scene)
        {
            manager.FBlogin();
            // The request for permission goes out at once, while the outcome waits until the test
            // answers it.
            Assert.Equal([FBManager.ReadPermission], social.AskedPermissions);
            social.Cancel();
            scene.Host.Step();

            Assert.Equal([FBManager.NotLoggedIn], scene.Host.Log.Messages);
            Assert.Empty(scene.Backend.Calls);
        }
    }

    [Fact]
    public void A_login_error_logs_its_text_and_sends_nothing()
    {
        var (scene, social, manager) = Start();
        using (scene)
        {
            manager.FBlogin();
            social.Fail("the network is unreachable");
            // No frame is stepped before this check: the error is logged directly in the callback.
            Assert.Equal(["the network is unreachable"], scene.Host.Log.Messages);
            Assert.Empty(scene.Backend.Calls);
        }
    }

    [Fact]
    public void A_known_player_is_logged_in_on_the_backend_and_shown_the_board()
    {
        var (scene, social, manager) = Start();
        using (scene)
        {
            // The panel is opened first, so that the board exists and is waiting when the log-in
            // completes.
            scene.Menu.LeaderboardPanel!.SetActive(true);
            scene.Backend.SetBoard(100, 200);
            manager.FBlogin();
            social.Allow();
            // Each request is sent after the answer to the one before, so the chain needs several
            // frames to end in rows.
            scene.Host.Step(4);

            Assert.Equal(["social", "profile", "leaderboard"], scene.Backend.Kinds);
            var login = scene.Backend.Request<SocialTokenLoginRequest>();
            Assert.Equal((FakeBackend.Title, "signed-token", true), (login.TitleId, login.AccessToken, login.CreateAccount));
            var profile = scene.Backend.Request<PlayerProfileRequest>();
            // No player id is sent with the profile request, and the display name has to be asked
            // for explicitly.
            Assert.Equal((null, true), (profile.PlayerId, profile.ShowDisplayName));
            Assert.Equal(2, scene.Rows.Count);
        }
    }

    [Fact]
    public void An_account_without_a_display_name_logs_in_but_leaves_the_board_waiting()
    {
        var (scene, social, manager) = Start();
        using (scene)
        {
            scene.Menu.LeaderboardPanel!.SetActive(true);
            // Without a name the chain ends after the profile. The client stays logged in, but no
            // list is requested and the spinner keeps turning.
            scene.Backend.ProfileDisplayName = null;
            manager.FBlogin();
            social.Allow();
            scene.Host.Step(4);

            Assert.Equal(["social", "profile"], scene.Backend.Kinds);
            Assert.True(scene.Backend.LoggedIn);
            Assert.True(scene.IsOn("LoadingIcon"));
        }
    }

    /// <summary>
    /// A refused log-in is logged as information with a fixed text, a refused profile as an error
    /// with the backend's code and message. Neither goes on to the leaderboard.
    /// </summary>
    [Theory]
    [InlineData("social", FBManager.AuthFailed, LogLevel.Info)]
    [InlineData("profile", "profile failed (InvalidRequest): profile refused", LogLevel.Error)]
    public void Backend_refusals_are_logged(string refused, string line, LogLevel level)
    {
        var (scene, social, manager) = Start();
        using (scene)
        {
            scene.Backend.Refused.Add(refused);
            manager.FBlogin();
            social.Allow();
            scene.Host.Step(3);

            Assert.Contains(new LogLine(level, line), scene.Host.Log.Lines);
            Assert.DoesNotContain("leaderboard", scene.Backend.Kinds);
        }
    }

    /// <summary>
    /// The argument tells whether the game is visible: false sets the time scale to 0 and true sets
    /// it to 1. The third row checks that hiding a game already at 0 leaves it there and does not
    /// toggle it.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0f)]
    [InlineData(0f, true, 1f)]
    [InlineData(0f, false, 0f)]
    public void The_game_stands_still_while_the_login_hides_it(float before, bool shown, float after)
    {
        var (scene, social, _) = Start();
        using (scene)
        {
            scene.Host.Time.TimeScale = before;
            social.Visibility!(shown);
            Assert.Equal(after, scene.Host.Time.TimeScale);
        }
    }
}
