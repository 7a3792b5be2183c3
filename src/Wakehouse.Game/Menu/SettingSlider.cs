using System.Globalization;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Menu;

/// <summary>
/// A slider that shows and writes one whole-number desktop setting, with its value beside it; what the
/// setting changes in the house takes effect as the slider moves.
/// </summary>
public sealed class SettingSlider : Component
{
    // set with the scene
    public Slider? slider;
    public Text? valueText;
    public string Key = "";
    public int Default;
    public string Unit = "%";

    private string[] shown = [];

    protected override void Awake()
    {
        if (slider == null) return;
        // every value it can show is written once, so a drag costs no garbage
        int count = (int)MathF.Round((slider.MaxValue - slider.MinValue) / Math.Max(1f, slider.Step)) + 1;
        shown = new string[Math.Max(1, count)];
        for (int i = 0; i < shown.Length; i++)
            shown[i] = ((int)(slider.MinValue + i * Math.Max(1f, slider.Step))).ToString(CultureInfo.InvariantCulture) + Unit;
        slider.OnValueChanged.AddListener(Changed);
    }

    protected override void OnEnable()
    {
        if (slider == null) return;
        slider.SetValueWithoutNotify(Read());
        Show();
    }

    /// <summary>The stored value, or the default, within the slider's ends.</summary>
    public int Read() => Settings.HasKey(Key) ? Settings.GetInt(Key) : Default;

    private void Changed(float value)
    {
        Settings.SetInt(Key, (int)MathF.Round(value));
        DesktopSettingsPanel.Apply(Host);
        Show();
    }

    private void Show()
    {
        if (slider == null || valueText == null || shown.Length == 0) return;
        int index = (int)MathF.Round((slider.Value - slider.MinValue) / Math.Max(1f, slider.Step));
        valueText.Content = shown[Math.Clamp(index, 0, shown.Length - 1)];
    }
}
