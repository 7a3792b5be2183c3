using System.Numerics;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Runs;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Menu;
using Wakehouse.Game.World;

namespace Wakehouse.Game.World;

/// <summary>
/// Watching runs from the menus: the main menu's "Saved runs" and its list over the menu, and the end panel's
/// "Watch the replay" of the run just played.
/// </summary>
public static class SavedRunsBuilder
{
    public const string PanelName = "SavedRunsPanel";
    public const string OpenName = "SavedRuns";
    public const string WatchName = "WatchReplay";

    /// <summary>Adds the buttons to the main menu and the end panel; returns the list, an overlay the menu's Back closes.</summary>
    public static SceneObject Build(GameHost host, SceneObject canvas, InitGameScript menu)
    {
        var panel = Widgets.Panel(host, canvas, PanelName, new(1300, 940));
        panel.GetComponent<Image>()!.Color = new Color(0.04f, 0.035f, 0.045f, 1f);
        var list = panel.AddComponent<SavedRunsPanel>();
        Widgets.Label(host, panel, "Title", ReplayTexts.SavedRuns, 60, new(1200, 90), new(0, -390));
        for (int i = 0; i < SavedRunsPanel.Rows; i++)
        {
            int row = i;
            var button = Widgets.Button(host, panel, "Run" + i, "", new(1160, 72), new(0, -290 + i * 84), () => list.Watch(row));
            var label = button.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
            label.FontSize = 32;
            list.rows[i] = button;
            list.labels[i] = label;
        }
        list.message = Widgets.Plain(host, panel, "Message", "", 30, new(1200, 80), new(0, 320), Widgets.DimText);
        Widgets.Button(host, panel, "Back", "MenuUI/Back", new(300, 84), new(0, 410), list.Close);
        panel.SetActive(false);

        if (menu.MainMenuPanel != null)
            Widgets.Button(host, menu.MainMenuPanel, OpenName, ReplayTexts.SavedRuns, new(460, 76), new(0, 395), () => panel.SetActive(true));
        if (menu.EndPanel != null)
        {
            var watch = Widgets.Button(host, menu.EndPanel, WatchName, ReplayTexts.Watch, new(520, 84), new(0, 185), () =>
            {
                if (RunRecording.For(host) is { Last: { } run } recording) recording.RequestWatch(run);
            });
            watch.SceneObject.FindChild("Label")!.GetComponent<Text>()!.FontSize = 36;
        }
        return panel;
    }
}
