/*
 * Follows a run from its first caption to a loss or a win: fades, the hand-over of control, dying,
 * the change of day, the interstitial and the analytics events. StartRun stores the settings and
 * starts the game through the menu; the tests then move the host clock and call EndDay or WinGame
 * directly, so no enemy has to reach the player. Rounds that lose a day first wait ten seconds,
 * past the hand-over at nine, and then let the five seconds of dying pass. The keypad tests check
 * the random code and the note that shows it.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Player;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Tests;

public class DayCycleTests
{
    /// <summary>
    /// The settings go in through the constructor's callback, before StartGame reads them. The
    /// caller owns the returned scene and has to dispose it.
    /// </summary>
    private static MenuScene StartRun(int level, int enemy = 0)
    {
        var scene = new MenuScene(s =>
        {
            s.SetInt(SettingsKeys.AcceptedTos, 1);
            s.SetInt(SettingsKeys.Difficulty, level);
            s.SetInt(SettingsKeys.Enemy, enemy);
        });
        scene.Menu.StartGame();
        return scene;
    }

    [Theory]
    [InlineData(0, "Welcome")]
    [InlineData(2, "Day 1")]
    public void The_first_day_opens_with_its_caption(int level, string caption)
    {
        using var scene = StartRun(level);
        Assert.Equal(caption, scene.Caption);
        Assert.Equal(1, scene.Host.Run().CurrentDay);
    }

    [Fact]
    public void The_day_caption_follows_the_language()
    {
        using var scene = new MenuScene(s => s.SetInt(SettingsKeys.Difficulty, 2));
        // The language has to be set before StartGame, because the first caption is made there.
        scene.Host.Localization.SetLanguage("de");
        scene.Menu.StartGame();
        Assert.Equal("Tag 1", scene.Caption);
    }

    [Fact]
    public void The_hand_over_shows_the_controls_at_eight_seconds_and_frees_the_player_at_nine()
    {
        using var scene = StartRun(2);
        var controller = scene.Body.GetComponent<FirstPersonController>()!;
        Assert.False(scene.IsOn("ControllerCanvas"));

        // Each moment is bracketed from both sides: 2.9 and 3.1 for the end of the fade, 7.9 and
        // 8.1 for the controls, 8.95 and 9.1 for movement. The times are read off the host clock
        // and not counted from StartGame, so a scene that ran longer before the start would shift
        // them all.
        scene.Host.StepUntil(() => scene.Host.Time.Now >= 2.9f);
        Assert.True(scene.Overlay.Alpha > 0);
        scene.Host.StepUntil(() => scene.Host.Time.Now >= 3.1f);
        Assert.Equal(0f, scene.Overlay.Alpha);

        scene.Host.StepUntil(() => scene.Host.Time.Now >= 7.9f);
        Assert.False(scene.IsOn("ControllerCanvas"));
        scene.Host.StepUntil(() => scene.Host.Time.Now >= 8.1f);
        Assert.True(scene.IsOn("ControllerCanvas"));
        Assert.False(controller.MovementEnabled);

        scene.Host.StepUntil(() => scene.Host.Time.Now >= 8.95f);
        Assert.False(controller.MovementEnabled);
        scene.Host.StepUntil(() => scene.Host.Time.Now >= 9.1f);
        Assert.True(controller.MovementEnabled);
        Assert.Equal(1f, scene.Controls.Alpha);
        Assert.False(scene.IsOn("Tutorial"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    public void The_tutorial_starts_after_the_hand_over_only_at_the_ghost_level(int level, bool tutorial)
    {
        using var scene = StartRun(level);
        // Half a second after the hand-over at nine, so a tutorial tied to it has had time to
        // appear.
        scene.Host.StepSeconds(9.5f);
        Assert.Equal(tutorial, scene.IsOn("Tutorial"));
    }

    [Fact]
    public void Fades_end_exactly_at_zero_and_one_even_after_a_long_last_frame()
    {
        using var scene = StartRun(2);
        // Eleven frames of 0.3 s make 3.3 s for a fade of three. A linear fade without a clamp
        // would end near -0.1, and near 1.1 on the way back.
        scene.Host.FrameTime = 0.3f;
        scene.Host.Step(11);
        Assert.Equal(0f, scene.Overlay.Alpha);
        scene.Fader.Fade("You died", true);
        scene.Host.Step(11);
        Assert.Equal(1f, scene.Overlay.Alpha);
    }

    [Theory]
    [InlineData("Day 2", "Day 2")]
    [InlineData("Welcome", "Welcome")]
    [InlineData("Day", "Day")] // no second word: shown as it is
    public void Captions_with_Day_take_the_translated_word_and_the_number(string text, string shown)
    {
        using var scene = new MenuScene();
        // The fader's object is switched on first, as no run has been started here to do it.
        scene.Fader.SceneObject.SetActive(true);
        scene.Fader.Fade(text, false);
        Assert.Equal(shown, scene.Caption);
    }

    [Fact]
    public void Three_bites_lose_the_run_five_seconds_after_the_third()
    {
        using var scene = StartRun(2);
        var captions = new List<string> { scene.Caption };
        // Moved away once, before the first bite. The check after that bite shows the return to
        // (2, 0, 3); after the second it shows that the place is kept.
        scene.Body.Transform.LocalPosition = new Vector3(9, 0, 9);

        for (int bite = 1; bite <= 3; bite++)
        {
            // The timeline of a round: ten seconds of day, the bite, the death caption at 1 s, no
            // end page yet at 4.9 s, and the outcome at 5.1 s.
            scene.Host.StepSeconds(10f);
            scene.Host.Run().EndDay();
            scene.Host.StepSeconds(1f);
            Assert.Equal("You died", scene.Caption);
            scene.Host.StepSeconds(3.9f);
            Assert.False(scene.IsOn("DiePage"));
            scene.Host.StepSeconds(0.2f);
            if (bite < 3)
            {
                captions.Add(scene.Caption);
                Assert.Equal(new Vector3(2, 0, 3), scene.Body.Transform.LocalPosition);
            }
        }

        Assert.Equal(["Day 1", "Day 2", "Day 3"], captions);
        Assert.True(scene.IsOn("DiePage"));
        Assert.False(scene.IsOn("Fader"));
        Assert.False(scene.IsOn("ZombieBoy"));
        // The suffixes differ in meaning: EndDay carries the day, LostGame the difficulty level,
        // here 2, although the run is lost on day 3.
        Assert.Equal(["EndDay1", "EndDay2", "EndDay3", "LostGame2"], scene.Analytics.Names.Where(n => n.StartsWith("EndDay") || n.StartsWith("Lost")));
    }

    [Fact]
    public void A_second_bite_while_dying_costs_no_second_day()
    {
        using var scene = StartRun(3, enemy: 3);
        scene.Host.StepSeconds(10f);
        scene.Host.Run().EndDay();
        // One repeat in the same frame and one two seconds into the dying. The last check comes
        // six seconds after the first bite: had the late call restarted the five seconds, the day
        // would still be 1.
        scene.Host.Run().EndDay();
        scene.Host.StepSeconds(2f);
        scene.Host.Run().EndDay();
        scene.Host.StepSeconds(4f);

        Assert.Equal(2, scene.Host.Run().CurrentDay);
        Assert.Single(scene.Analytics.Names, n => n.StartsWith("EndDay"));
    }

    [Fact]
    public void The_interstitial_is_offered_only_when_the_third_day_begins()
    {
        using var scene = StartRun(2);
        // Set only after the run has started, because a ready interstitial would otherwise be
        // shown by StartGame and hold the run.
        scene.Ads.Ready = true;
        for (int bite = 1; bite <= 2; bite++)
        {
            Assert.Equal(0, scene.Ads.Shown);
            scene.Host.StepSeconds(10f);
            scene.Host.Run().EndDay();
            scene.Host.StepSeconds(5.1f);
        }
        // The ad is never closed here, yet day 3 and its caption are already there: unlike the
        // start from the menu, the new day does not wait for it.
        Assert.Equal(1, scene.Ads.Shown);
        Assert.Equal(3, scene.Host.Run().CurrentDay);
        Assert.Equal("Day 3", scene.Caption);
    }

    [Fact]
    public void Winning_switches_the_enemies_off_and_shows_the_win_page()
    {
        using var scene = StartRun(3, enemy: 3);
        scene.Host.Run().WinGame();
        Assert.True(scene.IsOn("WinPage"));
        Assert.False(scene.IsOn("ZombieBoy"));
        Assert.False(scene.IsOn("ElderlyWoman"));
        Assert.Contains("WinGame3", scene.Analytics.Names);
    }

    /// <summary>
    /// Covers both orders on the first day, where a bite would lead back to the start position, and
    /// on the third, where it would lose the run. The win has to cancel either outcome.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(3, false)]
    public void A_win_in_the_same_moment_as_a_bite_stands(int day, bool biteFirst)
    {
        using var scene = StartRun(2);
        for (int bite = 1; bite < day; bite++)
        {
            scene.Host.StepSeconds(10f);
            scene.Host.Run().EndDay();
            scene.Host.StepSeconds(5.1f);
        }
        Assert.Equal(day, scene.Host.Run().CurrentDay);
        scene.Host.StepSeconds(10f);
        var atExit = new Vector3(9, 0, 9);
        scene.Body.Transform.LocalPosition = atExit;

        if (biteFirst) scene.Host.Run().EndDay();
        scene.Host.Run().WinGame();
        if (!biteFirst) scene.Host.Run().EndDay();
        // Waits beyond the dying time, so that a bite still pending would have moved the player,
        // changed the day or shown the die page by now.
        scene.Host.StepSeconds(GameDayLoop.DeathSeconds + 2f);

        Assert.True(scene.IsOn("WinPage"));
        Assert.False(scene.IsOn("DiePage"));
        Assert.False(scene.IsOn("Fader"));
        Assert.Equal(day, scene.Host.Run().CurrentDay);
        Assert.Equal(atExit, scene.Body.Transform.LocalPosition);
        Assert.False(scene.Loop.IsDying);
        Assert.DoesNotContain(scene.Analytics.Names, n => n.StartsWith("LostGame"));
        // Earlier days give day - 1 events, and a bite before the win adds its own. On day 3 that
        // makes 3 with the bite first and 2 with the win first, since EndDay after a win logs
        // nothing.
        Assert.Equal(day - 1 + (biteFirst ? 1 : 0), scene.Analytics.Names.Count(n => n.StartsWith("EndDay")));
    }

    [Fact]
    public void The_keypad_code_is_four_digits_from_one_to_eight()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            using var scene = new MenuScene();
            // Digits may repeat, but 0 and 9 are ruled out. Twenty fresh scenes are drawn, as one
            // code could fit by luck.
            var code = scene.Host.FindAnyComponent<CodeLock>()!.password;
            Assert.Matches("^[1-8]{4}$", code);
        }
    }
}

public class KeypadCodeTests
{
    [Fact]
    public void The_code_note_shows_the_word_two_line_breaks_and_the_keypad_code()
    {
        using var host = TestHost.New();
        var keypad = host.CreateObject("Keypad").AddComponent<CodeLock>();
        var note = host.CreateObject("Note").AddComponent<Wakehouse.Engine.Rendering.WorldText>();
        var obj = host.CreateObject("SettingsInGame");
        // Kept inactive while the references are assigned, because the component uses them as soon
        // as its object is activated. The note is filled by SetActive(true) alone, with no step in
        // between.
        obj.SetActive(false);
        var settings = obj.AddComponent<SettingsInGame>();
        settings.keypad = keypad;
        settings.keypadCodeHolder = note;
        obj.SetActive(true);

        Assert.Equal("CODE\n\n" + keypad.password, note.Text);
        Assert.Equal(300, host.Time.TargetFrameRate);
        Assert.Equal(0.03f, host.Time.FixedDeltaTime);
    }
}
