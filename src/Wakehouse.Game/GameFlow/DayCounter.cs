using System.Globalization;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.GameFlow;

/// <summary>
/// "Day 2 of 3" in a corner of the play screen, so a player knows how many bites are left. The tutorial
/// level counts no days and shows none. Written only when the day or the language changes.
/// </summary>
public sealed class DayCounter : Component
{
    public const int Days = 3;
    public const string Key = "HUD/DayOf";

    // set with the scene
    public Text? text;

    private int shownDay = -1;
    private Action? onLanguage;

    private RunState run = null!;

    protected override void Awake()
    {
        run = Host.Services.Get<RunState>();
        onLanguage = () => shownDay = -1;
    }

    protected override void OnEnable()
    {
        Localization.LanguageChanged += onLanguage;
        shownDay = -1;
    }

    protected override void OnDisable() => Localization.LanguageChanged -= onLanguage;

    protected override void Update()
    {
        int day = Settings.GetInt(SettingsKeys.Difficulty) == 0 ? 0 : Math.Clamp(run.CurrentDay, 0, Days);
        if (day == shownDay || text == null) return;
        shownDay = day;
        text.Content = day == 0 ? "" : string.Format(CultureInfo.CurrentCulture, Translated(), day, Days);
    }

    private string Translated()
    {
        string template = Localization.Translate(Key);
        return template.Length > 0 ? template : "Day {0} of {1}";
    }
}
