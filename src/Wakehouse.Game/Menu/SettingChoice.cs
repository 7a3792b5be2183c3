using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Menu;

/// <summary>A row of exclusive toggles, one per value of a whole-number desktop setting; the stored value's toggle is on.</summary>
public sealed class SettingChoice : Component
{
    // set with the scene
    public Toggle[] Options = [];
    public int[] Values = [];
    public string Key = "";
    public int Default;

    protected override void Awake()
    {
        for (int i = 0; i < Options.Length; i++)
        {
            int value = Values[i];
            Options[i].OnValueChanged.AddListener(on =>
            {
                if (!on) return;
                Settings.SetInt(Key, value);
                DesktopSettingsPanel.Apply(Host);
            });
        }
    }

    protected override void OnEnable()
    {
        int stored = Settings.HasKey(Key) ? Settings.GetInt(Key) : Default;
        int index = Array.IndexOf(Values, stored);
        if (index < 0) index = Array.IndexOf(Values, Default);
        for (int i = 0; i < Options.Length; i++) Options[i].SetIsOnWithoutNotify(i == index);
    }
}
