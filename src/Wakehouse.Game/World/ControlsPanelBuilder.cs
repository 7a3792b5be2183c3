/*
 * Lays out the key binding panel and wires it to its ControlsPanel component. Build adds one row
 * per action and one button per binding slot, and hands the button labels to the component as a
 * flat array. The panel is switched off at the end, so it stays hidden until something opens it.
 */
using System.Numerics;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Menu;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.World;

/// <summary>The "Controls" panel of the menu: a row per action with its two keys and its gamepad button, reset and back.</summary>
public static class ControlsPanelBuilder
{
    public const string PanelName = "ControlsPanel";

    private const float FirstRowY = -250f;
    private const float RowSpacing = 62f;
    /// <summary>
    /// Columns run in BindingSlot order, and ColumnKeys must match this array in length and order.
    /// Columns are 240 apart and buttons 220 wide, which leaves a gap of 20.
    /// </summary>
    private static readonly float[] SlotX = [20f, 260f, 500f];
    private static readonly string[] ColumnKeys = ["ControlsUI/Primary", "ControlsUI/Secondary", "ControlsUI/Gamepad"];

    public static ControlsPanel Build(GameHost host, SceneObject canvas, SceneObject settingsPanel)
    {
        var panel = Widgets.Panel(host, canvas, PanelName, new(1300, 900));
        var controls = panel.AddComponent<ControlsPanel>();
        controls.group = panel.AddComponent<CanvasGroup>();
        controls.settingsPanel = settingsPanel;

        Widgets.Label(host, panel, "Heading", "ControlsUI/Title", 56, new(1200, 80), new(0, -385));
        Widgets.Label(host, panel, "ActionHeading", "ControlsUI/Action", 30, new(480, 44), new(-380, -318), Widgets.DimText, TextAlignment.Left);
        for (int s = 0; s < SlotX.Length; s++)
            Widgets.Label(host, panel, "SlotHeading" + s, ColumnKeys[s], 30, new(230, 44), new(SlotX[s], -318), Widgets.DimText);

        var labels = new Text[ActionMap.ActionCount * ControlsPanel.SlotsPerAction];
        for (int a = 0; a < ActionMap.ActionCount; a++)
        {
            var action = (PlayerAction)a;
            // Rows start at -250 and step by 62, so the sixth is at 60. Nine rows end at 273,
            // above the status line's top at 287; a tenth would run into it.
            float y = FirstRowY + a * RowSpacing;
            Widgets.Label(host, panel, action + "Label", ControlsPanel.ActionKeyPrefix + action, 34, new(480, 54), new(-380, y), alignment: TextAlignment.Left);
            for (int s = 0; s < SlotX.Length; s++)
            {
                var slot = (BindingSlot)s;
                // Both action and slot are declared inside the loops, so each handler captures its
                // own pair.
                var button = Widgets.Button(host, panel, action + "" + slot, "", new(220, 54), new(SlotX[s], y), () => controls.StartListening(action, slot));
                var label = button.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
                // Without a key the label holds plain text, which is needed because it shows a
                // binding and not a translated phrase.
                label.TranslationKey = null;
                label.FontSize = 30;
                // "Steuerkreuz runter" is wider than its button: it is drawn smaller, on one line
                label.Wrap = false;
                label.ShrinkToFit = true;
                label.RectTransform!.Stretch(8);
                // Row by row: with three slots per action, action 2 and slot 1 give index 7.
                labels[a * ControlsPanel.SlotsPerAction + s] = label;
            }
        }
        controls.slotLabels = labels;

        controls.status = Widgets.Label(host, panel, "Status", ControlsPanel.HintKey, 32, new(1200, 50), new(0, 312), Widgets.Accent);
        Widgets.Button(host, panel, "ResetControls", "ControlsUI/Reset", new(420, 84), new(-230, 390), controls.ResetToDefaults);
        Widgets.Button(host, panel, "Back", "MenuUI/Back", new(300, 84), new(230, 390), controls.Back);
        panel.SetActive(false);
        return controls;
    }
}
