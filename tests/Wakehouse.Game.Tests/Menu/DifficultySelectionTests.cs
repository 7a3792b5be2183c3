/*
 * Checks how the choice of a level and the choice of an enemy shape each other, the settings, the
 * run and the analytics. The nested Panel builds by hand the toggles, tab panels and titles that
 * RadioButtonsDifficulty and RadioButtonsEnemys work on, and connects the toggles to them. Tests
 * switch a toggle on or call a change method directly, then look at what is shown and stored. The
 * order of choices matters, because an enemy picked at one level must survive a visit to Extreme.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Menu;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Tests;

public class DifficultySelectionTests
{
    private sealed class Panel : IDisposable
    {
        public HeadlessHost Host { get; } = TestHost.New();
        public RadioButtonsDifficulty Levels { get; }
        public RadioButtonsEnemys Enemies { get; }
        public RecordingAnalytics Analytics { get; } = new();
        public SceneObject Board { get; }

        public Panel(Action<SettingsStore>? settings = null)
        {
            // Settings and analytics are put in place before the components are added, so the
            // components find them from their first step.
            settings?.Invoke(Host.Settings);
            Host.Platform().Analytics = Analytics;
            var root = Host.CreateObject("DifficultyPanel");
            root.AddComponent<Canvas>();
            Levels = root.AddComponent<RadioButtonsDifficulty>();
            Enemies = root.AddComponent<RadioButtonsEnemys>();
            var levelGroup = root.AddComponent<ToggleGroup>();
            var enemyObj = Host.CreateObject("Enemies", root);
            var enemyGroup = enemyObj.AddComponent<ToggleGroup>();
            Levels.tg = levelGroup;
            Enemies.tg = enemyGroup;
            Levels.EnemysButtons = Enemies;
            Board = Host.CreateObject("Leaderboard", root);
            Levels.leaderboard = Board;
            Levels.RadioButtons = new Toggle[5];
            Levels.TabPanels = new SceneObject[5];
            for (int i = 0; i < 5; i++)
            {
                var t = Host.CreateObject(i.ToString(), root).AddComponent<Toggle>();
                t.Group = levelGroup;
                // Ignores the new value, so it can run for the toggle going off as well as for the
                // one going on. ChangeDifficulty has to find the chosen level itself.
                t.OnValueChanged.AddListener(_ => Levels.ChangeDifficulty());
                Levels.RadioButtons[i] = t;
                Levels.TabPanels[i] = Host.CreateObject("About" + i, root);
            }
            Enemies.RadioButtons = new Toggle[2];
            for (int i = 0; i < 2; i++)
            {
                // A copy for each round: the lambda would otherwise share the loop's i, and both
                // toggles would ask for enemy 2.
                int id = i;
                var t = Host.CreateObject("Enemy" + i, enemyObj).AddComponent<Toggle>();
                t.Group = enemyGroup;
                // Unlike the levels, an enemy toggle acts only when it goes on, since it passes
                // its own number.
                t.OnValueChanged.AddListener(on => { if (on) Enemies.ChangeEnemy(id); });
                Enemies.RadioButtons[i] = t;
            }
            Enemies.Title1 = Host.CreateObject("Title1", root).AddComponent<Text>();
            Enemies.Title2 = Host.CreateObject("Title2", root).AddComponent<Text>();
            Enemies.Title3 = Host.CreateObject("Title3", root).AddComponent<Text>();
            Host.Step();
            // Drops what the opening itself reported, so a test sees only the names its own
            // actions cause.
            Analytics.Names.Clear();
        }

        public void Choose(int level) => Levels.RadioButtons[level].IsOn = true;
        /// <summary>
        /// Find passes over inactive objects, so null here means hidden as well as absent.
        /// </summary>
        public bool On(string name) => Host.Find(name) != null;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_panel_opens_on_level_zero()
    {
        using var panel = new Panel();
        Assert.True(panel.Levels.RadioButtons[0].IsOn);
        Assert.True(panel.On("About0"));
        Assert.False(panel.On("About1"));
    }

    [Theory]
    [InlineData(0, false, false, false, false)]
    [InlineData(2, true, true, true, false)]
    [InlineData(4, true, false, false, true)]
    public void Each_level_shapes_the_enemy_choice(int level, bool board, bool toggles, bool title1, bool title2)
    {
        using var panel = new Panel();
        // Level 0 is already on when the panel opens, and switching it on again would change
        // nothing. Going over level 1 makes it a real choice.
        if (level == 0) { panel.Choose(1); panel.Choose(0); } else panel.Choose(level);

        Assert.Equal(level, panel.Host.Settings.GetInt(SettingsKeys.Difficulty));
        Assert.Equal(level, panel.Host.Run().Dificulty);
        Assert.Equal(board, panel.On("Leaderboard"));
        Assert.Equal(toggles, panel.On("Enemy0"));
        Assert.Equal(title1, panel.On("Title1"));
        Assert.Equal(title2, panel.On("Title2"));
        Assert.True(panel.On("About" + level));
        // Only the last name is compared, because one choice can fire the listeners of two
        // toggles.
        Assert.Equal("ChangeDifficulty" + level, panel.Analytics.Names[^1]);
    }

    [Fact]
    public void Extreme_forces_both_enemies_and_a_lower_level_gives_the_choice_back()
    {
        using var panel = new Panel();
        panel.Choose(2);
        panel.Enemies.RadioButtons[1].IsOn = true;
        Assert.Equal(1, panel.Host.Run().EnemyID);

        // Extreme stores 3, meaning both enemies, in the settings and the run, while Enemies.Enemy
        // keeps the 1 picked before. Choosing level 3 brings that 1 back.
        panel.Choose(4);
        Assert.Equal(3, panel.Host.Settings.GetInt(SettingsKeys.Enemy));
        Assert.Equal(3, panel.Host.Run().EnemyID);
        Assert.Equal(1, panel.Enemies.Enemy);

        panel.Choose(3);
        Assert.True(panel.On("Enemy1"));
        Assert.True(panel.Enemies.RadioButtons[1].IsOn);
        Assert.Equal(1, panel.Host.Run().EnemyID);
    }

    [Fact]
    public void An_enemy_chosen_at_the_ghost_level_or_with_no_level_stored_is_none()
    {
        using var panel = new Panel();
        panel.Host.Settings.DeleteKey(SettingsKeys.Difficulty);
        // With no level stored the call must write level 0 and, since that level has no enemy,
        // turn the requested 1 into -1.
        panel.Enemies.ChangeEnemy(1);
        Assert.Equal(0, panel.Host.Settings.GetInt(SettingsKeys.Difficulty));
        Assert.True(panel.Host.Settings.HasKey(SettingsKeys.Difficulty));
        Assert.Equal(-1, panel.Host.Settings.GetInt(SettingsKeys.Enemy));
        Assert.Equal(-1, panel.Host.Run().EnemyID);
    }

    [Fact]
    public void No_toggle_on_refuses_the_change()
    {
        using var panel = new Panel();
        // Without notification the listeners stay quiet, so the direct call below is the only
        // change asked for. With the key deleted first, any write would show.
        panel.Levels.tg!.SetAllTogglesOff(notify: false);
        panel.Host.Settings.DeleteKey(SettingsKeys.Difficulty);
        panel.Levels.ChangeDifficulty();
        Assert.False(panel.Host.Settings.HasKey(SettingsKeys.Difficulty));
        Assert.Empty(panel.Analytics.Names);
    }
}
