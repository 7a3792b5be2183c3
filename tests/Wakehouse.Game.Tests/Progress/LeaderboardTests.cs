/*
 * Opens the leaderboard of a menu scene against a fake backend and checks the rows, the panels,
 * the stored account id and the requests sent. `Menu` seeds the settings and `Open` stores the
 * password, shows the board and steps three frames. The path taken depends on that state: a
 * logged-in client lists at once, a device with a stored `PlayerFabId` logs in first, and one
 * without it registers. Refused or held answers on the backend steer the failure cases, and
 * `Backend.Kinds` records the order of the requests.
 */
using Wakehouse.Backend.Wire;
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Tests;

public sealed class LeaderboardTests
{
    private const string UserName = "Player1403271234567";
    private const string Password = "DevicePassword0123456789";

    /// <summary>
    /// With `registered` set, a `PlayerFabId` is present before the menu starts, which sends the
    /// board down the log-in path; without it the board registers the device. The user id is seeded
    /// in both cases, because both requests carry it.
    /// </summary>
    private static MenuScene Menu(bool registered = false) => new(s =>
    {
        s.SetInt(SettingsKeys.AcceptedTos, 1);
        s.SetString(SettingsKeys.UserId, UserName);
        if (registered) s.SetString(SettingsKeys.PlayerFabId, "PF-OLD");
    });

    /// <summary>
    /// The password has to be in the secret store before the board is shown, since registration and
    /// log-in read it from there. The three frames leave room for a chain of requests, such as
    /// log-in, registration and listing, to be answered.
    /// </summary>
    private static void Open(MenuScene scene)
    {
        scene.Host.Platform().Secrets.Set(PlayerProfile.PasswordEntry, Password);
        scene.Menu.ShowLeaderboard();
        scene.Host.Step(3);
    }

    [Fact]
    public void The_fastest_escape_is_rank_one_at_the_top()
    {
        using var scene = Menu();
        scene.Backend.LoggedIn = true;
        // Scores are seconds and the lowest comes first: 100 s is 1 min 40 s, shown as 00:01:40 at
        // rank 1.
        scene.Backend.SetBoard(100, 200, 300);
        Open(scene);

        Assert.Equal([("1", "Player0", "00:01:40"), ("2", "Player1", "00:03:20"), ("3", "Player2", "00:05:00")], scene.Rows);
        Assert.False(scene.IsOn("LoadingIcon"));
        Assert.False(scene.IsOn("NoScoreAvailable"));
        Assert.False(scene.IsOn("LoginPanel"));
        var request = scene.Backend.Request<LeaderboardRequest>();
        Assert.Equal((LeaderboardStatistics.MonthlyRed, 0, 10), (request.StatisticName, request.StartPosition, request.MaxResultsCount));
        // Rows put under a scaled parent can pick up another local scale, so it is checked to be
        // exactly one.
        Assert.All(scene.Board.leaderboardContent!.Children, row => Assert.Equal(System.Numerics.Vector3.One, row.Transform.LocalScale));
    }

    /// <summary>
    /// Hours are not wrapped into days: 90061 = 25 * 3600 + 61 gives 25:01:01, and 360000 gives
    /// three hour digits. 3725 = 3600 + 2 * 60 + 5 gives 01:02:05.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(90061, "25:01:01")]
    [InlineData(360000, "100:00:00")]
    [InlineData(59, "00:00:59")]
    public void A_row_shows_the_time_with_all_its_hours(int seconds, string shown)
    {
        using var host = TestHost.New();
        var row = MenuScene.RankLine.Build(host).GetComponent<LeaderboardRow>()!;
        row.SetData(4, "Ana", seconds);
        Assert.Equal(("4", "Ana", shown), (row.position!.Content, row.username!.Content, row.time!.Content));
    }

    [Fact]
    public void Only_the_top_ten_of_a_longer_board_are_listed()
    {
        using var scene = Menu();
        scene.Backend.LoggedIn = true;
        // Fifteen times from 10 to 150 seconds; the tenth is 100 s, so a last row of 00:01:40
        // shows that the slowest five were left out.
        scene.Backend.SetBoard(Enumerable.Range(1, 15).Select(i => i * 10).ToArray());
        Open(scene);

        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString()), scene.Rows.Select(r => r.Rank));
        Assert.Equal("00:01:40", scene.Rows[^1].Time);
    }

    [Fact]
    public void Opening_the_board_again_replaces_its_rows()
    {
        using var scene = Menu();
        scene.Backend.LoggedIn = true;
        scene.Backend.SetBoard(100, 200, 300);
        Open(scene);
        scene.Menu.BackScreen();
        // The second board is shorter than the first, so a row left over from the first visit
        // would show up as a third entry.
        scene.Backend.SetBoard(50, 100);
        Open(scene);

        Assert.Equal([("1", "Player0", "00:00:50"), ("2", "Player1", "00:01:40")], scene.Rows);
    }

    [Fact]
    public void An_empty_board_shows_the_notice()
    {
        using var scene = Menu();
        scene.Backend.LoggedIn = true;
        Open(scene);

        Assert.Empty(scene.Rows);
        Assert.True(scene.IsOn("NoScoreAvailable"));
        Assert.False(scene.IsOn("LoadingIcon"));
        Assert.False(scene.IsOn("LoginPanel"));
    }

    [Fact]
    public void A_failed_listing_keeps_the_spinner_and_the_old_rows()
    {
        using var scene = Menu();
        scene.Backend.LoggedIn = true;
        scene.Backend.SetBoard(100, 200, 300);
        Open(scene);
        scene.Menu.BackScreen();
        // Refusing the listing after one good visit leaves three rows on the panel. They must
        // survive, because the old rows are replaced when a new list arrives, not when it is asked
        // for.
        scene.Backend.Refused.Add("leaderboard");
        Open(scene);

        Assert.Contains(Leaderboard.ListingFailed, scene.Host.Log.Messages);
        Assert.Equal(3, scene.Rows.Count);
        Assert.True(scene.IsOn("LoadingIcon"));
    }

    [Fact]
    public void The_first_visit_registers_the_device_account_and_lists_without_a_separate_login()
    {
        using var scene = Menu();
        scene.Backend.SetBoard(100);
        // Drops the events recorded while the menu was built, so that the exact list below holds
        // what opening the board adds.
        scene.Analytics.Names.Clear();
        Open(scene);

        // There is no "login" between the two: a successful registration already leaves the client
        // able to list.
        Assert.Equal(["register", "leaderboard"], scene.Backend.Kinds);
        var registration = scene.Backend.Request<RegisterUserRequest>();
        // The device name serves as both user name and display name, and no e-mail address is
        // demanded.
        Assert.Equal((FakeBackend.Title, UserName, UserName, Password, false),
            (registration.TitleId, registration.UserName, registration.DisplayName, registration.Password, registration.RequireBothUserNameAndEmail));
        Assert.Equal("PF-NEW", scene.Host.Settings.GetString(SettingsKeys.PlayerFabId));
        Assert.Equal([AnalyticsEvents.ShowLeaderboard, AnalyticsEvents.UserRegistered], scene.Analytics.Names);
        Assert.Single(scene.Rows);
    }

    [Fact]
    public void A_registered_device_logs_in_and_then_lists()
    {
        using var scene = Menu(registered: true);
        scene.Backend.SetBoard(100);
        Open(scene);

        Assert.Equal(["login", "leaderboard"], scene.Backend.Kinds);
        var login = scene.Backend.Request<UserNameLoginRequest>();
        Assert.Equal((FakeBackend.Title, UserName, Password), (login.TitleId, login.UserName, login.Password));
        Assert.Single(scene.Rows);
    }

    [Fact]
    public void A_logged_in_client_lists_at_once_on_the_panel_of_a_reloaded_scene()
    {
        using var scene = Menu(registered: true);
        scene.Backend.LoggedIn = true;
        scene.Backend.SetBoard(100, 200);
        // The log-in state lives in the backend client and outlasts the scene, while the board
        // object is built anew. `thisObject` must therefore point to the new board, or the answer
        // would fill a panel that is gone.
        scene.Host.ReloadScene();
        scene.Host.Step();
        Open(scene);

        Assert.Equal(["leaderboard"], scene.Backend.Kinds);
        Assert.Same(scene.Board, scene.Host.Run().thisObject);
        Assert.Equal(2, scene.Rows.Count);
    }

    [Fact]
    public void A_refused_registration_shows_the_login_panel_and_tries_again_next_visit()
    {
        using var scene = Menu();
        scene.Backend.Refused.Add("register");
        scene.Analytics.Names.Clear();
        Open(scene);

        Assert.Contains("register refused", scene.Host.Log.Messages);
        Assert.Equal([AnalyticsEvents.ShowLeaderboard, AnalyticsEvents.UserRegisterFailed], scene.Analytics.Names);
        Assert.True(scene.IsOn("LoginPanel"));
        Assert.True(scene.IsOn("LeaderboardPanel"));
        Assert.True(scene.IsOn("LoadingIcon"));
        // No id is stored on a refusal. Its absence is what makes the next visit register again
        // instead of trying to log in to an account that was never made.
        Assert.False(scene.Host.Settings.HasKey(SettingsKeys.PlayerFabId));

        scene.Menu.BackScreen();
        Open(scene);
        Assert.Equal(["register", "register"], scene.Backend.Kinds);
    }

    [Fact]
    public void A_refused_login_shows_the_login_panel()
    {
        using var scene = Menu(registered: true);
        scene.Backend.Refused.Add("login");
        Open(scene);

        Assert.Contains("login refused", scene.Host.Log.Messages);
        Assert.True(scene.IsOn("LoginPanel"));
        // A refusal without the wrong-credentials code ends here: no registration follows, unlike
        // in the next test.
        Assert.Equal(["login"], scene.Backend.Kinds);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_backend_that_no_longer_knows_the_account_registers_it_again_under_the_same_name(bool nameTaken)
    {
        // the backend's database was damaged and begun afresh: the log-in finds no such account
        using var scene = Menu(registered: true);
        scene.Backend.Refused.Add("login");
        // This code is what turns a failed log-in into a new registration.
        scene.Backend.RefusedWith["login"] = BackendErrorCode.WrongCredentials;
        if (nameTaken) scene.Backend.Refused.Add("register");
        scene.Backend.SetBoard(100);
        Open(scene);

        var register = scene.Backend.Request<RegisterUserRequest>();
        Assert.Equal((UserName, Password), (register.UserName, register.Password));
        if (nameTaken)
        {
            // someone holds the name: the account exists, and the failed log-in stands
            Assert.Equal(["login", "register"], scene.Backend.Kinds);
            Assert.True(scene.IsOn("LoginPanel"));
            // The old id stays when registration fails too, so the next visit starts with a log-in
            // again.
            Assert.Equal("PF-OLD", scene.Host.Settings.GetString(SettingsKeys.PlayerFabId));
        }
        else
        {
            Assert.Equal(["login", "register", "leaderboard"], scene.Backend.Kinds);
            Assert.Single(scene.Rows);
            Assert.False(scene.IsOn("LoginPanel"));
            // Success overwrites the stale id with the one from the new account.
            Assert.Equal("PF-NEW", scene.Host.Settings.GetString(SettingsKeys.PlayerFabId));
        }
    }

    [Fact]
    public void A_registration_answered_after_a_reload_still_keeps_the_account_id()
    {
        using var scene = Menu();
        // Held answers let the scene be reloaded while the registration is still under way. The
        // reply then reaches a callback whose scene objects are gone, and it must store the id
        // without touching them.
        scene.Backend.HoldAnswers = true;
        Open(scene);
        scene.Host.ReloadScene();
        scene.Host.Step();
        scene.Backend.Last("register").Answer();
        scene.Host.Step();

        Assert.Equal("PF-NEW", scene.Host.Settings.GetString(SettingsKeys.PlayerFabId));
        // The log is passed as the failure text, so a component exception can be read in the test
        // result.
        Assert.True(scene.Host.ComponentExceptions == 0, string.Join("\n", scene.Host.Log.Messages));
    }
}
