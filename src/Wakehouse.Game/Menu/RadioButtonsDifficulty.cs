using System.Globalization;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Menu;

/// <summary>The difficulty radio group of the menu: stores the chosen level and shapes the enemy choice to it.</summary>
public sealed class RadioButtonsDifficulty : Component
{
    // set with the scene
    public Toggle[] RadioButtons = [];
    public SceneObject[] TabPanels = [];
    public ToggleGroup? tg;
    public RadioButtonsEnemys? EnemysButtons;
    public SceneObject? leaderboard;

    private int difficulty;
    private RunState run = null!;

    protected override void Awake() => run = Host.Services.Get<RunState>();

    public int Difficulty => difficulty;

    // The panel opens on the level chosen last, shaping the enemy choice to it as a click would, but
    // logging nothing: opening the menu is not a choice. The enemy it shows is kept all the same, since
    // a player who starts without touching it expects that one to hunt on this run and its replays.
    protected override void Start()
    {
        if (Settings.HasKey(SettingsKeys.Difficulty) && Settings.GetInt(SettingsKeys.Difficulty) is int stored && (uint)stored < (uint)RadioButtons.Length)
            difficulty = stored;
        SetDifficulty();
        EnemysButtons?.ShapeTo(difficulty);
        if (leaderboard != null) leaderboard.SetActive(difficulty != 0);
    }

    /// <summary>Bound to the level toggles' change events.</summary>
    public void ChangeDifficulty()
    {
        var on = tg?.FirstActiveToggle();
        if (on == null || !int.TryParse(on.SceneObject.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int chosen)) return;
        if ((uint)chosen >= (uint)TabPanels.Length) return;

        difficulty = chosen;
        foreach (var panel in TabPanels) panel.SetActive(false);
        TabPanels[difficulty].SetActive(true);
        Settings.SetInt(SettingsKeys.Difficulty, difficulty);
        run.Dificulty = difficulty;
        EnemysButtons?.BothSelected(difficulty >= 4);
        if (leaderboard != null)
        {
            leaderboard.SetActive(true);
            if (difficulty == 0) leaderboard.SetActive(false);
        }
        GameAnalytics.LogEvent(Host, AnalyticsEvents.ChangeDifficulty, difficulty);
    }

    private void SetDifficulty()
    {
        foreach (var toggle in RadioButtons) toggle.SetIsOnWithoutNotify(false);
        foreach (var panel in TabPanels) panel.SetActive(false);
        if (difficulty < RadioButtons.Length) RadioButtons[difficulty].SetIsOnWithoutNotify(true);
        if (difficulty < TabPanels.Length) TabPanels[difficulty].SetActive(true);
    }
}
