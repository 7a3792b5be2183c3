/*
 * Walks the menu from the terms of first launch through starting, restarting, panel navigation and
 * the leaderboard to the end pages. MenuScene takes the stored settings before the scene is built,
 * and a test then calls the same menu methods a button would and looks at which objects are
 * switched on. Settings outlive a scene reload, and the terms and the restart flag depend on that.
 */
using Wakehouse.Engine;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Tests;

public class MenuFlowTests
{
    [Fact]
    public void First_launch_shows_the_terms_and_accepting_them_opens_the_main_menu_for_good()
    {
        using var scene = new MenuScene();
        Assert.True(scene.IsOn("TOS"));
        Assert.False(scene.IsOn("MainMenuPanel"));
        Assert.False(scene.IsOn("ControllerCanvas"));

        scene.Menu.AcceptTOS();
        Assert.True(scene.Host.Settings.HasKey(SettingsKeys.AcceptedTos));
        Assert.True(scene.Ads.Consent);
        Assert.True(scene.IsOn("MainMenuPanel"));

        // The reload builds the scene again while the stored settings remain, so the missing terms
        // panel shows that the saved key decides and not the state of the old menu.
        scene.Host.ReloadScene();
        scene.Host.Step();
        Assert.True(scene.IsOn("MainMenuPanel"));
        Assert.False(scene.IsOn("TOS"));
        Assert.Equal(0, scene.Host.Run().CurrentDay);
        // The language event is logged at each load of the scene, hence once on either side of the
        // accepted terms.
        Assert.Equal(["Localization" + scene.Host.Localization.CurrentLanguage, "AcceptedTOS", "Localization" + scene.Host.Localization.CurrentLanguage], scene.Analytics.Names);
    }

    /// <summary>
    /// Play next raises the level by one, 2 to 3, but stops at 4. Play again keeps it.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 3)]
    [InlineData(true, 2, 3)]
    [InlineData(true, 4, 4)]
    public void Play_again_and_play_next_start_a_run_after_the_reload_without_the_menu(bool next, int level, int expectedLevel)
    {
        using var scene = new MenuScene(s =>
        {
            s.SetInt(SettingsKeys.AcceptedTos, 1);
            s.SetInt(SettingsKeys.Difficulty, level);
        });
        if (next) scene.Menu.PlayNextWithRestart();
        else scene.Menu.PlayAgainWithRestart();
        // The restart only leaves a flag and reloads; the run begins in the reloaded scene, so a
        // step is needed before checking.
        scene.Host.Step();

        Assert.Equal(expectedLevel, scene.Host.Settings.GetInt(SettingsKeys.Difficulty));
        Assert.False(scene.IsOn("MainMenuPanel"));
        Assert.True(scene.IsOn("ControllerCanvas") || scene.Host.Run().CurrentDay == 1);
        Assert.Equal(1, scene.Host.Run().CurrentDay);
        // The flag has to be used up by this start, otherwise a later load would skip the menu
        // again.
        Assert.Equal("False", scene.Host.Settings.GetString(SettingsKeys.PlayAgain));
        Assert.Contains("Start" + expectedLevel, scene.Analytics.Names);
        // the enemies follow the raised level too
        Assert.Equal(expectedLevel, scene.Host.Run().Dificulty);
    }

    /// <summary>
    /// Id 0 leaves only the boy on, 1 only the woman, 3 both and -1 neither.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true, false)]
    [InlineData(2, 1, false, true)]
    [InlineData(2, 3, true, true)]
    [InlineData(2, -1, false, false)]
    [InlineData(2, 2, true, true)] // an unknown id leaves both as the scene has them
    [InlineData(0, 3, false, false)] // level 0 has no enemies whatever the id
    public void The_run_start_switches_the_enemies_by_id_and_level(int level, int enemyId, bool boy, bool woman)
    {
        using var scene = new MenuScene(s =>
        {
            s.SetInt(SettingsKeys.AcceptedTos, 1);
            s.SetInt(SettingsKeys.Difficulty, level);
            s.SetInt(SettingsKeys.Enemy, enemyId);
        });
        scene.Menu.StartGame();
        Assert.Equal(boy, scene.IsOn("ZombieBoy"));
        Assert.Equal(woman, scene.IsOn("ElderlyWoman"));
    }

    [Fact]
    public void A_ready_interstitial_holds_the_run_until_it_closes()
    {
        using var scene = new MenuScene(s => s.SetInt(SettingsKeys.AcceptedTos, 1));
        scene.Ads.Ready = true;
        scene.Menu.StartGame();
        // While the ad is open the run has not begun: the day is still 0 and the menu stays up.
        // Closing the ad is what continues the start, within the same call.
        Assert.Equal(0, scene.Host.Run().CurrentDay);
        Assert.True(scene.IsOn("MainMenuPanel"));
        scene.Ads.Close();
        Assert.Equal(1, scene.Host.Run().CurrentDay);
        Assert.False(scene.IsOn("MainMenuPanel"));
    }

    [Fact]
    public void Menu_navigation_moves_between_panels_and_back_does_nothing_on_the_main_menu()
    {
        using var scene = new MenuScene(s => s.SetInt(SettingsKeys.AcceptedTos, 1));
        var menu = scene.Menu;
        // Going back from the first panel must not leave the player without any panel.
        menu.BackScreen();
        Assert.True(scene.IsOn("MainMenuPanel"));

        menu.NextScreen();
        Assert.True(scene.IsOn("DifficultyPanel"));
        Assert.False(scene.IsOn("MainMenuPanel"));
        menu.BackScreen();
        Assert.True(scene.IsOn("MainMenuPanel"));

        menu.ShowSettingsPanel();
        Assert.True(scene.IsOn("SettingsPanel"));
        Assert.False(scene.IsOn("MenuCameras"));
        menu.BackScreen();
        Assert.True(scene.IsOn("MainMenuPanel"));
        Assert.False(scene.IsOn("SettingsPanel"));
        // The cameras were switched off for the settings panel, and going back does not switch
        // them on.
        Assert.False(scene.IsOn("MenuCameras"));
    }

    [Theory]
    [InlineData(true, false, "ShowLeaderboard,LeaderboardClientislogged", "leaderboard")]
    [InlineData(false, true, "ShowLeaderboard", "login")]
    [InlineData(false, false, "ShowLeaderboard", "register")]
    public void The_leaderboard_fetches_logs_in_or_registers(bool loggedIn, bool hasPlayerId, string events, string firstRequest)
    {
        using var scene = new MenuScene(s =>
        {
            s.SetInt(SettingsKeys.AcceptedTos, 1);
            if (hasPlayerId) s.SetString(SettingsKeys.PlayerFabId, "ABC123");
        });
        scene.Backend.LoggedIn = loggedIn;
        // Removes the language event logged at launch, so the list below holds only what the
        // leaderboard call adds.
        scene.Analytics.Names.Clear();
        scene.Menu.ShowLeaderboard();

        Assert.Equal(events.Split(','), scene.Analytics.Names);
        // Exactly one request goes out within the call. Without a login, a stored player id leads
        // to a login and a missing one to a registration.
        Assert.Equal([firstRequest], scene.Backend.Kinds);
        Assert.True(scene.IsOn("LeaderboardPanel"));
        Assert.False(scene.IsOn("MainMenuPanel"));
    }

    /// <summary>
    /// An unknown name such as "lose" shows neither page and does not fall back to one of them.
    /// </summary>
    [Theory]
    [InlineData("win", true, false)]
    [InlineData("die", false, true)]
    [InlineData("lose", false, false)]
    public void The_end_panel_shows_the_page_it_is_asked_for(string page, bool win, bool die)
    {
        using var scene = new MenuScene();
        var end = scene.Menu.EndPanel!;
        // The panel is switched on before SetPanel, so that IsOn reports the page and not a parent
        // that is still off.
        end.SetActive(true);
        end.GetComponent<EndGamePanel>()!.SetPanel(page);
        Assert.Equal(win, scene.IsOn("WinPage"));
        Assert.Equal(die, scene.IsOn("DiePage"));
    }
}
