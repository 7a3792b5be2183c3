namespace Wakehouse.Game;

/// <summary>The end panel's two pages: the win page and the die page.</summary>
public sealed class EndGamePanel : Component
{
    public SceneObject? WinPanel;
    public SceneObject? DiePanel;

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
        }
    }
}
