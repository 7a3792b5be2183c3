/*
 * Drives the built game scene by pressing controls by name, then reads the screen, the settings
 * and the running game back. Launch prepares settings and social login before the scene is built,
 * and Press, Tap and Get are the steps the tests share. They cover the way back from the panels,
 * the difficulty choice carried into runs and replays, the settings, fullscreen and the
 * leaderboard's log-in. A control must be on screen to be found by name, so the order of presses
 * follows the path a player takes.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.UI;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Menu;
using Wakehouse.Game.Player;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Shared;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

/// <summary>The menu as the game builds it: its panels, the way back from each, and what they remember.</summary>
public class MenuPanelsTests
{
    /// <summary>
    /// Everything is stored before LoadScene, because the scene reads it while it is built and
    /// started. The settings action runs after the terms flag, so a test can still override that
    /// flag.
    /// </summary>
    private static HeadlessHost Launch(Action<SettingsStore>? settings = null, bool accepted = true, FakeSocial? social = null)
    {
        var host = TestHost.New();
        if (accepted) host.Settings.SetInt(SettingsKeys.AcceptedTos, 1);
        settings?.Invoke(host.Settings);
        if (social != null) host.Platform().SocialLogin = social;
        host.RegisterScene(GameScene.Name, GameScene.Build);
        host.LoadScene(GameScene.Name);
        host.Step();
        return host;
    }

    /// <summary>
    /// Find passes over hidden objects, so a control that is not showing fails here by name instead
    /// of as a null reference later on.
    /// </summary>
    private static T Get<T>(GameHost host, string name) where T : Component =>
        (host.Find(name) ?? throw new InvalidOperationException(name + " is not on screen")).GetComponent<T>()!;

    /// <summary>
    /// Asks for a Selectable, so the same call works for buttons and for toggles such as the
    /// languages.
    /// </summary>
    private static void Press(HeadlessHost host, string name)
    {
        Get<Selectable>(host, name).Press();
        host.Step();
    }

    /// <summary>
    /// Takes a boxed Key or GamepadButton, and any other type fails in the cast. The second step
    /// lets the press end, so that a following tap counts as a new one.
    /// </summary>
    private static void Tap(HeadlessHost host, object input)
    {
        if (input is Key key) host.SimulatedInput.Tap(key);
        else host.SimulatedInput.Tap((GamepadButton)input);
        host.Step(2);
    }

    /// <summary>
    /// Each row holds the presses that open a panel, that panel, the panel one step back, and the
    /// one where further steps must end. From Controls the taps lead to the settings, then to the
    /// main menu, and then stay there.
    /// </summary>
    public static TheoryData<string[], string, string, string> WaysBack => new()
    {
        { ["Play"], "DifficultyPanel", "MainMenuPanel", "MainMenuPanel" },
        { ["Settings", "TabCaptions"], "SettingsPanel", "MainMenuPanel", "MainMenuPanel" },
        { ["Settings", "TabControls", "Controls"], "ControlsPanel", "SettingsPanel", "MainMenuPanel" },
        { ["Leaderboard"], "LeaderboardPanel", "MainMenuPanel", "MainMenuPanel" },
        { ["Terms"], "DocumentPanel", "TOS", "TOS" },
        { ["Privacy"], "DocumentPanel", "TOS", "TOS" },
    };

    [Theory]
    [MemberData(nameof(WaysBack))]
    public void Esc_and_B_go_back_one_step_from_each_panel(string[] presses, string opened, string back, string last)
    {
        foreach (var input in new object[] { Key.Escape, GamepadButton.B })
        {
            // The terms are the first panel only while they are not accepted, so the rows that
            // return to TOS launch without the flag.
            using var host = Launch(accepted: back != "TOS");
            foreach (var name in presses) Press(host, name);
            Assert.NotNull(host.Find(opened));

            Tap(host, input);
            Assert.Null(host.Find(opened));
            Assert.NotNull(host.Find(back));
            // one more step, if there is one; nothing lies behind the first panel, and nothing quits
            Tap(host, input);
            Assert.NotNull(host.Find(last));
            Tap(host, input);
            Assert.NotNull(host.Find(last));
            Assert.False(host.Screen.QuitRequested);
        }
    }

    [Fact]
    public void Esc_over_a_card_of_its_own_leaves_the_menu_behind_it_alone()
    {
        using var host = Launch();
        Press(host, "Play");
        // a tip or a log-in question over the whole game answers Esc itself
        var card = host.CreateObject("Card");
        // Sorted far above the menu and stretched over the screen, the card is what lies on top
        // when Escape comes.
        card.AddComponent<Canvas>().SortOrder = 10_000;
        card.AddComponent<RectTransform>().Stretch();
        card.AddComponent<Image>();
        host.Step();
        Tap(host, Key.Escape);
        Assert.NotNull(host.Find("DifficultyPanel"));

        card.Destroy();
        host.Step();
        // The same key works once the card is gone, so it was the card that held it back and not a
        // menu that had stopped listening.
        Tap(host, Key.Escape);
        Assert.NotNull(host.Find("MainMenuPanel"));
    }

    [Theory]
    [InlineData(3, 1, "Enemy1", true, false)]
    [InlineData(2, 0, "Enemy0", true, false)]
    [InlineData(4, 3, null, false, true)]
    [InlineData(0, -1, null, false, false)]
    public void The_difficulty_panel_opens_on_the_level_and_enemy_chosen_last(int level, int enemy, string? enemyToggle, bool choice, bool both)
    {
        // Stored before the launch, as an earlier session would leave it. Enemy 3 stands for both
        // and -1 for none, so those rows have no toggle to check.
        using var host = Launch(s =>
        {
            s.SetInt(SettingsKeys.Difficulty, level);
            s.SetInt(SettingsKeys.Enemy, enemy);
        });
        Press(host, "Play");

        Assert.True(Get<Toggle>(host, level.ToString(System.Globalization.CultureInfo.InvariantCulture)).IsOn);
        Assert.NotNull(host.Find("About" + level));
        // Levels 2 and 3 offer the enemy toggles, level 4 shows only the title for both, and level
        // 0 shows neither.
        Assert.Equal(choice, host.Find("Enemy0") != null);
        Assert.Equal(both, host.Find("Title2") != null);
        if (enemyToggle != null) Assert.True(Get<Toggle>(host, enemyToggle).IsOn);
        // opening is not choosing
        Assert.Equal(level, host.Settings.GetInt(SettingsKeys.Difficulty));
        Assert.Equal(enemy, host.Settings.GetInt(SettingsKeys.Enemy));
    }

    /// <summary>Each level with each enemy, kept as the panel shows it or chosen, replayed both ways, over what an earlier run left stored.</summary>
    public static TheoryData<int, int, bool, string, int?> Replays()
    {
        var data = new TheoryData<int, int, bool, string, int?>();
        foreach (int level in new[] { 1, 2, 3, 4 })
            foreach (int enemy in level == 4 ? new[] { 0 } : new[] { 0, 1 })
                foreach (string way in new[] { "PlayAgain", "PlayNext" })
                    foreach (int? before in new int?[] { null, -1, 3 })
                    {
                        // from Hard the next level is Extreme, whose pair the panel never showed; Extreme has no next
                        if (way == "PlayNext" && level >= 3) continue;
                        // Enemy 0 is the one kept: the panel shows it by itself when the stored
                        // enemy is missing, -1 or 3. The loops give 33 rows: 12 each for levels 1
                        // and 2, 6 for level 3 and 3 for level 4.
                        data.Add(level, enemy, enemy == 0, way, before);
                    }
        return data;
    }

    [Theory]
    [MemberData(nameof(Replays))]
    public void The_enemy_the_panel_shows_hunts_on_the_run_and_on_its_replay(int level, int enemy, bool kept, string way, int? before)
    {
        // A null leaves the enemy key unset, which is a different case from a stored -1.
        using var host = Launch(s => { if (before is int stale) s.SetInt(SettingsKeys.Enemy, stale); });
        Press(host, "Play");
        Press(host, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A kept enemy is deliberately not pressed, so the run has to use what the panel displays
        // and not only what a click stored.
        if (!kept) Press(host, "Enemy" + enemy);
        Press(host, "Start");
        host.Step(2);
        // Extreme sends both enemies whatever the row says; below it exactly one is expected, so
        // level 2 with enemy 1 means the woman alone.
        bool boy = level == 4 || enemy == 0, woman = level == 4 || enemy == 1;
        AssertHunting(host, boy, woman, "the first run");

        // The win page is shown directly, which makes the replay buttons reachable without playing
        // the days.
        Get<InitGameScript>(host, GameDayLoop.MenuCanvasName).ShowWinPanel();
        host.Step();
        Press(host, way);
        host.Step(3);
        // A replay goes straight into the run, so the enemy must come from what was stored and not
        // from a second visit to the panel.
        Assert.Null(host.Find("DifficultyPanel"));
        // The same pair is right for PlayNext too, since its rows only lead from level 1 to 2 and
        // from 2 to 3, both below Extreme.
        AssertHunting(host, boy, woman, way);
    }

    /// <summary>
    /// Compares presence both ways, so an enemy too many fails just as a missing one does.
    /// </summary>
    private static void AssertHunting(GameHost host, bool boy, bool woman, string run)
    {
        Assert.True(boy == (host.Find(Wakehouse.Game.Enemies.ZombieBoyBuilder.Name) != null), run + ": the boy");
        Assert.True(woman == (host.Find(Wakehouse.Game.Enemies.ElderlyWomanBuilder.Name) != null), run + ": the woman");
    }

    [Theory]
    [InlineData("die", 2, 1, 3)]
    [InlineData("die", 3, 2, 4)]
    [InlineData("die", 4, 3, null)]
    [InlineData("win", 2, null, 3)]
    [InlineData("win", 4, null, null)]
    public void The_end_page_offers_an_easier_level_after_a_loss_and_a_harder_one_below_Extreme(string page, int level, int? easier, int? harder)
    {
        using var host = Launch(s =>
        {
            s.SetInt(SettingsKeys.Difficulty, level);
            // Level 4 goes with enemy 3, as the difficulty panel would have stored it; the lower
            // levels start from the woman.
            s.SetInt(SettingsKeys.Enemy, level == 4 ? 3 : 1);
        });
        var menu = Get<InitGameScript>(host, GameDayLoop.MenuCanvasName);
        if (page == "die") menu.ShowLostPanel();
        else menu.ShowWinPanel();
        host.Step();

        Assert.Equal(easier != null, host.Find("PlayEasier") != null);
        Assert.Equal(harder != null, host.Find("PlayNext") != null);
        if (easier is int lower)
        {
            Press(host, "PlayEasier");
            Assert.Equal(lower, host.Settings.GetInt(SettingsKeys.Difficulty));
            // the boy alone below Extreme, as the panel would have it; a chosen enemy stays
            Assert.Equal(level == 4 ? 0 : 1, host.Settings.GetInt(SettingsKeys.Enemy));
            // The easier level begins a run of its own, from its first day.
            Assert.Equal(1, host.Run().CurrentDay);
        }
    }

    [Fact]
    public void The_settings_write_what_their_sliders_and_choices_show_and_take_effect_at_once()
    {
        using var host = Launch();
        Press(host, "Settings");
        // 137 is not a value the setting takes; it becomes 135, and the label must show the stored
        // number and not the raw one.
        Get<Slider>(host, "BrightnessSlider").Value = 137;
        Assert.Equal(135, DesktopSettingKeys.BrightnessPercent(host.Settings));
        Assert.Equal("135%", Get<Text>(host, "BrightnessValue").Content);
        Press(host, "RenderScale75");
        Assert.Equal(75, DesktopSettingKeys.RenderScalePercent(host.Settings));

        Press(host, "TabSound");
        // The tabs share the panel, so opening Sound must take the sliders of the tab before off
        // the screen.
        Assert.Null(host.Find("BrightnessSlider"));
        Get<Slider>(host, "VolumeSlider").Value = 50;
        Get<Slider>(host, "VoicesVolumeSlider").Value = 20;
        // Sliders count in percent and the audio in fractions, so 50 becomes 0.5 and 20 becomes
        // 0.2. The effects were not touched and must stay at 1.
        Assert.Equal(0.5f, host.Audio.Volume, 3);
        Assert.Equal(0.2f, host.Audio.GroupVolume(SoundGroup.Voices), 3);
        Assert.Equal(1f, host.Audio.GroupVolume(SoundGroup.Effects), 3);

        Press(host, "TabCaptions");
        Press(host, "CaptionSize2");
        Press(host, "CaptionBackground0");
        Assert.Equal(2, DesktopSettingKeys.CaptionSizeOf(host.Settings));
        Assert.Equal(0, DesktopSettingKeys.CaptionBackgroundOf(host.Settings));

        // the panel opens again on what is stored
        Tap(host, Key.Escape);
        Press(host, "Settings");
        // Found without pressing TabCaptions again, so the panel must also reopen on the tab it
        // was left on.
        Assert.True(Get<Toggle>(host, "CaptionSize2").IsOn);
        Assert.False(Get<Toggle>(host, "CaptionSize1").IsOn);
    }

    [Fact]
    public void The_language_in_use_is_marked_and_the_mark_follows_a_change()
    {
        using var host = Launch();
        Press(host, "Settings");
        Assert.True(Get<Toggle>(host, "LanguageEnglish").IsOn);
        Press(host, "LanguageGerman");
        Assert.Equal("German", host.Localization.CurrentLanguage);
        Assert.True(Get<Toggle>(host, "LanguageGerman").IsOn);
        Assert.False(Get<Toggle>(host, "LanguageEnglish").IsOn);
        // The heading was already on screen in English, so texts that are showing have to be
        // translated again without reopening the panel.
        Assert.Equal("Einstellungen", Get<Text>(host, "Heading").Content);
    }

    [Theory]
    [InlineData(2, "Day 1 of 3")]
    [InlineData(0, "")]
    public void The_play_screen_counts_the_days(int level, string shown)
    {
        using var host = Launch(s => s.SetInt(SettingsKeys.Difficulty, level));
        GameSceneTests.StillEnemies(host);
        Get<InitGameScript>(host, GameDayLoop.MenuCanvasName).StartGame();
        host.Step(2);
        // The counter does not appear at once. The wait ends after 1200 frames, so a run that
        // never shows it fails instead of hanging.
        Assert.True(host.StepUntil(() => host.Find("DayCounter") != null, maxFrames: 60 * 20));
        host.Step();
        // At level 0 the counter is still there but without words, which is why the row expects an
        // empty text and not a missing object.
        Assert.Equal(shown, Get<Text>(host, "DayCounter").Content);
    }

    [Theory]
    [InlineData(Key.F11, false)]
    [InlineData(Key.Enter, true)]
    public void F11_and_Alt_Enter_switch_fullscreen_and_keep_it(Key key, bool alt)
    {
        using var host = Launch();
        // The first round goes to fullscreen and the second back to the window; the screen and the
        // stored setting must agree after both.
        for (int round = 0; round < 2; round++)
        {
            if (alt) host.SimulatedInput.Hold(Key.LeftAlt);
            host.SimulatedInput.Tap(key);
            host.Step();
            Assert.True(WindowShortcuts.Handle(host));
            host.SimulatedInput.Release(Key.LeftAlt);
            host.Step();
            // The press is over by this frame. If Handle still answered true, one press would
            // switch back and forth.
            Assert.False(WindowShortcuts.Handle(host));
            Assert.Equal(round == 0, host.Screen.Fullscreen);
            Assert.Equal(round == 0, DesktopSettingKeys.IsFullscreen(host.Settings));
        }
        // Enter without Alt is an ordinary key and must not count as the shortcut.
        host.SimulatedInput.Tap(Key.Enter);
        host.Step();
        Assert.False(WindowShortcuts.Handle(host));
    }

    /// <summary>
    /// Each row names a panel and the control in it that brings up the main menu. A new way to that
    /// menu needs a row here to be checked.
    /// </summary>
    public static TheoryData<string, string> LeadToTheMainMenu => new()
    {
        { "TOS", "Accept" },
        { "DifficultyPanel", "Back" },
        { "SettingsPanel", "Back" },
        { "LeaderboardPanel", "Back" },
        { "LoginPanel", "Back" },
        { "EndPanel", "MainMenu" },
        { "LeaveRunCard", "PauseLeave" },
    };

    // A double click on a control that brings the main menu must not land its second click on Quit.
    [Theory]
    [MemberData(nameof(LeadToTheMainMenu))]
    public void No_control_that_leads_to_the_main_menu_lies_over_its_Quit(string panel, string control)
    {
        using var host = Launch();
        var menu = Get<InitGameScript>(host, GameDayLoop.MenuCanvasName);
        host.UI.Layout();
        // Quit is measured while the main menu still shows, since Get would not find it after
        // HideAll. The layout call comes first because the rectangle is its result.
        var quit = Get<RectTransform>(host, "Quit").Rect;
        menu.HideAll();
        // The card for leaving a run belongs to the PauseSystem and not to the menu, so it is the
        // default arm. A mistyped panel name would end there as well.
        var shown = panel switch
        {
            "TOS" => menu.TOS!,
            "DifficultyPanel" => menu.DifficultyPanel!,
            "SettingsPanel" => menu.SettingsPanel!,
            "LeaderboardPanel" => menu.LeaderboardPanel!,
            "LoginPanel" => menu.LoginPanel!,
            "EndPanel" => menu.EndPanel!,
            _ => host.FindAnyComponent<PauseSystem>()!.leaveCard!,
        };
        // An object shows only if its parents do, so the whole chain above the panel is switched
        // on before the second layout.
        for (var o = shown; o != null; o = o.Parent) o.SetActive(true);
        host.UI.Layout();

        var rect = Get<RectTransform>(host, control).Rect;
        // Two rectangles overlap only if they do so on both axes. The comparisons are strict, so a
        // control that ends at 300 where Quit begins at 300 merely touches it and passes.
        bool overlaps = rect.X < quit.Right && quit.X < rect.Right && rect.Y < quit.Bottom && quit.Y < rect.Bottom;
        Assert.False(overlaps, $"{panel}'s {control} at {rect} lies over Quit at {quit}");
    }

    [Fact]
    public void The_leaderboard_s_log_in_asks_the_social_login_and_says_when_it_holds()
    {
        var social = new FakeSocial();
        using var host = Launch(social: social);
        Press(host, "Leaderboard");
        Press(host, "SocialLogin");
        // One press asks once, and for the read permission only.
        Assert.Equal([FBManager.ReadPermission], social.AskedPermissions);

        // The fake answers only when told to, so the request stays open until here; the steps
        // after it let the button take up the answer.
        social.Allow();
        host.Step(2);
        var button = Get<Button>(host, "SocialLogin");
        Assert.False(button.Interactable);
        // Compared through the translation of the key, so the check does not depend on the wording
        // or the language in use.
        Assert.Equal(host.Localization.Translate(SocialLoginButton.LoggedInKey), button.SceneObject.FindChild("Label")!.GetComponent<Text>()!.Content);
    }
}
