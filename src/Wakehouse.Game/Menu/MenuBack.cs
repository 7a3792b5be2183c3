using Wakehouse.Engine.UI;
using Wakehouse.Game.GameFlow;

namespace Wakehouse.Game.Menu;

/// <summary>
/// Esc, and B on a gamepad, go back one step in the menu: a card or text over a panel closes first, then
/// the panel gives way to the main menu. Nothing happens while the house has the cursor, while a card of
/// its own (a tip, a login question) lies over the menu, or where there is no way back (the terms, the main
/// menu, the end of a run).
/// </summary>
// Before the panels that answer Esc themselves (the keys' panel goes back to the settings on its own), so
// that one press goes back one step, not two.
[ExecutionOrder(-50)]
public sealed class MenuBack : Component
{
    // set with the scene
    public InitGameScript? menu;
    /// <summary>Closed before the panels, the last one first.</summary>
    public SceneObject[] Overlays = [];

    protected override void Update()
    {
        if (Input.CursorCaptured) return;
        if (!Input.WasPressed(Key.Escape) && !Input.WasPressed(GamepadButton.B)) return;
        var canvas = GetComponent<Canvas>();
        if (canvas != null && Host.UI.TopCanvasOrder is int top && top > canvas.SortOrder) return;
        Back();
    }

    /// <summary>One step back; true when something closed.</summary>
    public bool Back()
    {
        for (int i = Overlays.Length - 1; i >= 0; i--)
        {
            if (!Overlays[i].ActiveInHierarchy) continue;
            Overlays[i].SetActive(false);
            return true;
        }
        if (menu == null) return false;
        if (menu.DifficultyPanel is { ActiveSelf: true } || menu.LeaderboardPanel is { ActiveSelf: true } || menu.SettingsPanel is { ActiveSelf: true })
        {
            menu.BackScreen();
            return true;
        }
        return false;
    }
}
