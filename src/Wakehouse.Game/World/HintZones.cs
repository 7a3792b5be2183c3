using System.Numerics;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Guidance;

namespace Wakehouse.Game.World;

/// <summary>
/// The hint zones of the house, as cell rectangles on the floor plans, and the hint panel "TextHints" that
/// they show their texts on. Move a zone by changing its line in <see cref="Zones"/>.
/// </summary>
public static class HintZones
{
    public const string CanvasName = "HintsCanvas";
    public const int CanvasOrder = UiLayers.Hints;
    public const float ZoneHeight = 2.4f;

    /// <summary>A zone's cells: storey, first column and row, and how many columns and rows it covers.</summary>
    public sealed record Zone(int Id, string Name, int Storey, int Column, int Row, int Columns, int Rows)
    {
        public Vector3 Min => new(Column * FloorPlan.Cell, Storey * FloorPlan.StoreyHeight, Row * FloorPlan.Cell);
        public Vector3 Max => new((Column + Columns) * FloorPlan.Cell, Storey * FloorPlan.StoreyHeight + ZoneHeight, (Row + Rows) * FloorPlan.Cell);
        public Vector3 Center => (Min + Max) / 2;
    }

    public static readonly Zone[] Zones =
    [
        // across the bedroom's doorway, a few steps from the pillow: the whisper passes as one walks out
        new(0, "BedroomDoorway", 0, 10, 4, 3, 2),
        // in front of the front door and its keypad
        new(1, "FrontDoor", 0, 14, 20, 5, 3),
        new(2, "UtilityRoom", 0, 1, 12, 10, 11),
        new(3, "LivingRoom", 0, 21, 12, 9, 11),
        // on the stair side of the gap
        new(4, "AtticCorridor", 1, 26, 12, 4, 3),
        // the hallway's end before the basement door
        new(5, "BasementDoor", 0, 12, 19, 2, 4),
    ];

    /// <summary>The translation keys of the panel's entries, in the order the hints use them.</summary>
    public static readonly string[] EntryKeys =
    [
        "Hints/HideUnderBed",
        "Hints/SafeNeedsKey",
        "Hints/FuseBoxBroken",
        "Hints/KeypadNoPower",
        "Hints/DoorPlanks",
        "Hints/TypeCode",
        "Hints/BridgeGap",
        "Hints/BasementLocked",
    ];

    /// <summary>The zones, the panel and the holder that finds the panel at start.</summary>
    public static UIHints Build(GameHost host, SceneObject? parent = null)
    {
        BuildZones(host, parent);
        var panel = BuildPanel(host);
        host.CreateObject(nameof(HintsMaster), parent).AddComponent<HintsMaster>();
        return panel;
    }

    public static SceneObject BuildZones(GameHost host, SceneObject? parent = null)
    {
        var root = host.CreateObject("HintZones", parent);
        foreach (var zone in Zones)
        {
            var obj = host.CreateObject("HintZone" + zone.Name, root);
            obj.Transform.LocalPosition = zone.Center;
            obj.Transform.LocalScale = zone.Max - zone.Min;
            obj.AddComponent<BoxCollider>().IsTrigger = true;
            obj.AddComponent<HintMessage>().IDMessage = zone.Id;
        }
        return root;
    }

    /// <summary>A panel at the top of the view, invisible until a hint fades it in; two entries can show at once, one under the other.</summary>
    public static UIHints BuildPanel(GameHost host)
    {
        var canvas = Widgets.Canvas(host, CanvasName, CanvasOrder);
        var cover = canvas.AddComponent<CanvasGroup>();
        cover.BlocksRaycasts = false;
        cover.Interactable = false;
        var panel = host.CreateObject(HintsMaster.PanelName, canvas);
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(980, 190));
        var plate = panel.AddComponent<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.Color = Widgets.PanelColor.WithAlpha(0.7f);
        plate.Outline = Widgets.PanelOutline;
        plate.RaycastTarget = false;
        var stack = panel.AddComponent<VerticalLayoutGroup>();
        stack.Padding = new UiPadding(28, 20, 28, 20);
        stack.Spacing = 12;
        // the panel fits each line and itself to the wrapped text once it shows
        stack.ChildHeight = 0;
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var hints = panel.AddComponent<UIHints>();
        hints.Cover = cover;
        for (int i = 0; i < EntryKeys.Length; i++)
        {
            var text = Widgets.Label(host, panel, "Hint" + i, EntryKeys[i], 30, new Vector2(920, 72), Vector2.Zero, Widgets.TextColor);
            text.SceneObject.SetActive(false);
            hints.Hints[i] = text.SceneObject;
        }
        return hints;
    }
}
