/*
 * Plays wins in a WinScene with a fake backend and checks what the win page shows, posts, stores
 * and logs. Each test seeds the settings through Stored, may set the backend's flags and play some
 * seconds, and only then calls scene.Win, because the page does its work on that call. The outcome
 * is read from the page's lines, the recorded backend calls, the log and the settings. The last
 * test needs no win: it drives the leaderboard toggle on a plain host.
 */
using Wakehouse.Backend.Wire;
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Tests;

public sealed class WinPanelTests
{
    /// <summary>
    /// Returns the settings step that WinScene is given. A null or false argument leaves its key
    /// unwritten, so a test can tell a missing key from a stored value. The defaults describe a
    /// registered player who allows posting.
    /// </summary>
    private static Action<SettingsStore> Stored(int? difficulty, string? posting = "True", bool registered = true) => s =>
    {
        if (difficulty != null) s.SetInt(SettingsKeys.Difficulty, difficulty.Value);
        if (posting != null) s.SetString(SettingsKeys.PostToLeaderboard, posting);
        if (registered) s.SetString(SettingsKeys.PlayerFabId, "PF-OLD");
    };

    /// <summary>
    /// A missing level and the out-of-range 7 both expect the same line as level 0, so the fallback
    /// is covered along with the named levels.
    /// </summary>
    [Theory]
    [InlineData(null, "Difficulty: Ghost")]
    [InlineData(0, "Difficulty: Ghost")]
    [InlineData(1, "Difficulty: Easy")]
    [InlineData(2, "Difficulty: Normal")]
    [InlineData(3, "Difficulty: Hard")]
    [InlineData(4, "Difficulty: Extreme")]
    [InlineData(7, "Difficulty: Ghost")]
    public void The_page_names_the_difficulty(int? level, string line)
    {
        using var scene = new WinScene(Stored(level, posting: null));
        scene.Win();
        Assert.Equal(line, scene.Line(scene.Panel.difficulty));
    }

    /// <summary>
    /// The null row is turned into ExitTrigger.NoExitYet below, and the page is then expected to
    /// print the word null.
    /// </summary>
    [Theory]
    [InlineData(null, "Escape Door: null")]
    [InlineData("Red Door", "Escape Door: Red Door")]
    [InlineData("Yellow Door", "Escape Door: Yellow Door")]
    public void The_page_names_the_exit_taken(string? exit, string line)
    {
        using var scene = new WinScene(Stored(2, posting: null));
        scene.Win(exit ?? ExitTrigger.NoExitYet);
        Assert.Equal(line, scene.Line(scene.Panel.escapeDoor));
    }

    [Fact]
    public void The_time_shown_and_the_time_posted_are_the_same_moment_and_the_timer_stops()
    {
        using var scene = new WinScene(Stored(3));
        scene.Backend.LoggedIn = true;
        // The fraction is dropped, not rounded: 125.7 seconds is 2 minutes 5 seconds on the page
        // and 125 in the post, where rounding would give 126.
        scene.Play(125.7f);
        scene.Win();

        Assert.Equal("Escape Time: 00:02:05", scene.Line(scene.Panel.escapeTime));
        Assert.False(scene.Hud.ActiveSelf);
        var post = scene.Backend.Request<StatisticsUpdateRequest>();
        // The comparison is ordered, so the monthly statistic has to come before the daily one,
        // both with the same whole seconds.
        Assert.Equal([(LeaderboardStatistics.MonthlyRed, 125), (LeaderboardStatistics.DailyRed, 125)],
            post.Statistics.Select(s => (s.StatisticName, s.Value)));
        Assert.Equal(["statistics"], scene.Backend.Kinds);

        var lines = scene.Host.Log.Messages;
        int posted = lines.ToList().IndexOf(WinPanelData.ScorePosted);
        // IndexOf gives -1 for a missing line, and posted + 1 would then quietly read the first
        // log line, so this check has to come first.
        Assert.True(posted >= 0);
        Assert.StartsWith("Statistics updated:", lines[posted + 1]);

        // A timer still running would stand near 185 after this extra minute.
        scene.Play(60f);
        Assert.Equal(125, scene.Timer.totalTime);
    }

    /// <summary>
    /// A post needs both a stored "True" and a level above 0. The row with no stored choice shows
    /// that silence counts as a no, even on level 4.
    /// </summary>
    [Theory]
    [InlineData("True", 3, "Red Door", true)]
    [InlineData("True", 1, "Yellow Door", true)]
    [InlineData("True", 0, "Red Door", false)]
    [InlineData("False", 3, "Red Door", false)]
    [InlineData(null, 4, "Red Door", false)]
    public void Only_allowed_runs_outside_the_tutorial_are_posted(string? posting, int level, string exit, bool posted)
    {
        using var scene = new WinScene(Stored(level, posting));
        scene.Backend.LoggedIn = true;
        scene.Play(42f);
        scene.Win(exit);
        Assert.Equal(posted ? ["statistics"] : Array.Empty<string>(), scene.Backend.Kinds);
    }

    [Fact]
    public void A_registered_device_logs_in_with_the_stored_account_before_posting()
    {
        // LoggedIn stays false while a PlayerFabId is stored, and that pair is what leads to a
        // login and not a registration.
        using var scene = new WinScene(Stored(3));
        scene.Play(90f);
        scene.Win();

        Assert.Equal(["login", "statistics"], scene.Backend.Kinds);
        // Request finds the request by its type with Single, so this also fails if the login was
        // sent twice.
        var login = scene.Backend.Request<UserNameLoginRequest>();
        Assert.Equal((FakeBackend.Title, "Player1403271234567", WinScene.Password), (login.TitleId, login.UserName, login.Password));
        Assert.All(scene.Backend.Request<StatisticsUpdateRequest>().Statistics, s => Assert.Equal(90, s.Value));
    }

    [Fact]
    public void A_device_that_never_registered_registers_first_and_then_posts()
    {
        using var scene = new WinScene(Stored(3, registered: false));
        scene.Play(75f);
        scene.Win();

        Assert.Equal(["register", "statistics"], scene.Backend.Kinds);
        var registration = scene.Backend.Request<RegisterUserRequest>();
        Assert.Equal(("Player1403271234567", "Player1403271234567", WinScene.Password, false),
            (registration.UserName, registration.DisplayName, registration.Password, registration.RequireBothUserNameAndEmail));
        // The fake hands out "PF-NEW" as the new player's id. Once it is stored, the device counts
        // as registered and a later win can log in.
        Assert.Equal("PF-NEW", scene.Host.Settings.GetString(SettingsKeys.PlayerFabId));
        Assert.Equal([AnalyticsEvents.UserRegistered], scene.Analytics.Names);
    }

    [Theory]
    [InlineData(true, "login")]
    [InlineData(false, "register")]
    public void A_refused_account_posts_nothing_and_logs_why(bool registered, string kind)
    {
        using var scene = new WinScene(Stored(3, registered: registered));
        // Has to be set before Win, since the fake looks at Refused at the moment a call arrives.
        scene.Backend.Refused.Add(kind);
        scene.Win();

        Assert.Equal([kind], scene.Backend.Kinds);
        Assert.Contains(kind + " refused", scene.Host.Log.Messages);
        Assert.DoesNotContain(WinPanelData.ScorePosted, scene.Host.Log.Messages);
        // A refused registration must not leave an id behind, and a refused login must not erase
        // the one that was stored.
        Assert.Equal(registered, scene.Host.Settings.HasKey(SettingsKeys.PlayerFabId));
        Assert.Equal("Difficulty: Hard", scene.Line(scene.Panel.difficulty));
    }

    [Fact]
    public void A_refused_post_writes_the_full_error_as_an_error_line()
    {
        using var scene = new WinScene(Stored(2));
        scene.Backend.LoggedIn = true;
        scene.Backend.Refused.Add("statistics");
        scene.Win();

        var line = Assert.Single(scene.Host.Log.Lines, l => l.Level == LogLevel.Error);
        // InvalidRequest is the code the fake uses when RefusedWith has no entry for the kind.
        Assert.Equal("statistics failed (InvalidRequest): statistics refused", line.Message);
    }

    [Fact]
    public void The_toggle_shows_the_stored_choice_and_stores_each_change()
    {
        using var host = TestHost.New();
        var obj = host.CreateObject("PostToggle");
        // Kept inactive while it is put together, so the toggle is assigned and the listener
        // attached before the object is first switched on.
        obj.SetActive(false);
        var toggle = obj.AddComponent<Toggle>();
        var post = obj.AddComponent(new PostToLeaderboard { postToLeaderboard = toggle });
        toggle.OnValueChanged.AddListener(_ => post.ChangePostToLeaderboard());
        obj.SetActive(true);

        Assert.False(toggle.IsOn);
        // Checked before the first press: merely showing the toggle must not store a choice.
        Assert.False(host.Settings.HasKey(SettingsKeys.PostToLeaderboard));
        toggle.Press();
        Assert.Equal("True", host.Settings.GetString(SettingsKeys.PostToLeaderboard));
        toggle.Press();
        Assert.Equal("False", host.Settings.GetString(SettingsKeys.PostToLeaderboard));

        // The second press left the toggle off, so finding it on after the object is switched off
        // and on proves that the setting is read again on activation.
        host.Settings.SetString(SettingsKeys.PostToLeaderboard, "True");
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.True(toggle.IsOn);
    }
}
