using Wakehouse.Engine.UI;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Menu;

/// <summary>The enemy radio group of the menu: which enemy hunts the player, or both at Extreme, or none at Ghost.</summary>
public sealed class RadioButtonsEnemys : Component
{
    // set with the scene
    public Toggle[] RadioButtons = [];
    public ToggleGroup? tg;
    public Text? Title1;
    public Text? Title2;
    public Text? Title3;

    private int enemy;
    private bool recalled;
    private RunState run = null!;

    protected override void Awake() => run = Host.Services.Get<RunState>();

    public int Enemy => enemy;

    protected override void Start() => Recall();

    /// <summary>
    /// Shows the enemy choice as a level asks for it (none at Ghost, both at Extreme) and keeps what it shows,
    /// so that the run, and every replay of it, hunts with the enemy the player saw.
    /// </summary>
    public void ShapeTo(int level)
    {
        Recall();
        bool choose = level is > 0 and < 4;
        foreach (var toggle in RadioButtons) toggle.SceneObject.SetActive(choose);
        Show(Title1, choose);
        Show(Title2, level >= 4);
        Show(Title3, level != 0);
        Keep(level == 0 ? -1 : level >= 4 ? 3 : enemy);
    }

    /// <summary>Level 4 forces both enemies; any other level gives the choice back.</summary>
    public void BothSelected(bool active)
    {
        if (active)
        {
            foreach (var toggle in RadioButtons) toggle.SceneObject.SetActive(false);
            Keep(3);
            Show(Title1, false);
            Show(Title2, true);
        }
        else
        {
            foreach (var toggle in RadioButtons) toggle.SceneObject.SetActive(true);
            if (enemy is 3 or -1) enemy = 0;
            if (enemy < RadioButtons.Length) RadioButtons[enemy].IsOn = true;
            Show(Title1, true);
            Show(Title2, false);
            // the toggle shown may have been on already, and then no change event stores it
            Keep(enemy);
        }

        if (Settings.GetInt(SettingsKeys.Difficulty) == 0)
        {
            foreach (var toggle in RadioButtons) toggle.SceneObject.SetActive(false);
            Show(Title1, false);
            Show(Title2, false);
            Show(Title3, false);
            Keep(-1);
        }
    }

    /// <summary>Bound to the enemy toggles' change events, each passing its own enemy id.</summary>
    public void ChangeEnemy(int enemyID)
    {
        int c = enemyID;
        if (Settings.GetInt(SettingsKeys.Difficulty) == 4) c = 3;
        if (Settings.GetInt(SettingsKeys.Difficulty) == 0) c = -1;
        if (!Settings.HasKey(SettingsKeys.Difficulty))
        {
            Settings.SetInt(SettingsKeys.Difficulty, 0);
            c = -1;
        }
        enemy = c;
        Keep(c);
    }

    // The level panel may shape this one before its own start: the choice is read back first either way,
    // or what is kept would be the default rather than the enemy chosen last.
    private void Recall()
    {
        if (recalled) return;
        recalled = true;
        // the enemy chosen last; both (at Extreme) and none (at Ghost) were forced, not chosen
        if (Settings.GetInt(SettingsKeys.Enemy) is int stored && (uint)stored < (uint)RadioButtons.Length) enemy = stored;
        SetEnemy();
    }

    private void SetEnemy()
    {
        foreach (var toggle in RadioButtons) toggle.SetIsOnWithoutNotify(false);
        if ((uint)enemy < (uint)RadioButtons.Length) RadioButtons[enemy].SetIsOnWithoutNotify(true);
    }

    private void Keep(int id)
    {
        Settings.SetInt(SettingsKeys.Enemy, id);
        run.EnemyID = id;
    }

    private static void Show(Text? title, bool visible) => title?.SceneObject.SetActive(visible);
}
