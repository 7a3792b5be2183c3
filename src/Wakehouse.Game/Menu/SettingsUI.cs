namespace Wakehouse.Game.Menu;

/// <summary>The language buttons of the settings panel.</summary>
public sealed class SettingsUI : Component
{
    public void ChangeLanguage(string Language) => Localization.SetLanguage(Language);
}
