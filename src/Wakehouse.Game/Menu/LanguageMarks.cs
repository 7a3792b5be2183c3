using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Menu;

/// <summary>Marks the language the game speaks now among the settings panel's language choices.</summary>
public sealed class LanguageMarks : Component
{
    // set with the scene: one toggle per language, named as the localization names them
    public Toggle[] Languages = [];
    public string[] Names = [];

    private Action? onLanguage;

    protected override void Awake() => onLanguage = Mark;

    protected override void OnEnable()
    {
        Localization.LanguageChanged += onLanguage;
        Mark();
    }

    protected override void OnDisable() => Localization.LanguageChanged -= onLanguage;

    private void Mark()
    {
        string current = Localization.CurrentLanguage;
        for (int i = 0; i < Languages.Length && i < Names.Length; i++)
            if (string.Equals(Names[i], current, StringComparison.OrdinalIgnoreCase)) Languages[i].SetIsOnWithoutNotify(true);
    }
}
