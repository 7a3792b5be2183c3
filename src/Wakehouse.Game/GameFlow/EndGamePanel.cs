using Wakehouse.Game.Shared;

namespace Wakehouse.Game.GameFlow;

/// <summary>The end panel's two pages: the win page and the die page.</summary>
public sealed class EndGamePanel : Component
{
    public SceneObject? WinPanel;
    public SceneObject? DiePanel;
    public SceneObject? EasierButton;
    public SceneObject? HarderButton;

    public void SetPanel(string panel)
    {
        switch (panel)
        {
            case "win":
                WinPanel?.SetActive(true);
                DiePanel?.SetActive(false);
                break;
            case "die":
                WinPanel?.SetActive(false);
                DiePanel?.SetActive(true);
                break;
            default:
                return;
        }
        Offers(panel == "die");
    }

    /// <summary>
    /// A lost run is offered an easier level as well as a harder one, where there is one: Easy is the
    /// easiest with someone hunting, Extreme the hardest. A won run is offered a harder one only.
    /// </summary>
    private void Offers(bool lost)
    {
        int level = Settings.GetInt(SettingsKeys.Difficulty);
        EasierButton?.SetActive(lost && level > 1);
        HarderButton?.SetActive(level < 4);
    }
}
