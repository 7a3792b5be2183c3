/*
 * Checks how VerticalLayoutGroup places its children and how changes to the rows reach the drawn
 * frame. Board makes a scene with one padded list, Row adds children to it, and a layout pass or a
 * host step computes the rectangles. Tops then reads the row positions back in child order. The
 * expected numbers follow from Board's rectangle, padding, spacing and row height, so changing
 * those changes the results below.
 */
using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;

namespace Wakehouse.Engine.Tests.UI;

public class LayoutTests
{
    private static (UiScene Ui, VerticalLayoutGroup List) Board()
    {
        var ui = new UiScene();
        var content = ui.Rect(ui.Canvas(), 100, 50, 600, 900, "Content");
        var list = content.AddComponent<VerticalLayoutGroup>();
        // The arguments are left, top, right, bottom: with the content at (100, 50) and 600 wide,
        // rows start at (110, 70) and are 600 - 10 - 30 = 560 wide.
        list.Padding = new UiPadding(10, 20, 30, 40);
        list.Spacing = 5;
        list.ChildHeight = 50;
        return (ui, list);
    }

    private static RectTransform Row(UiScene ui, VerticalLayoutGroup list, string name)
    {
        var row = ui.Host.CreateObject(name, list.SceneObject);
        row.AddComponent<Image>();
        return row.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Leaves out inactive rows and rows waiting to be destroyed, since they hold no place in the
    /// stack.
    /// </summary>
    private static float[] Tops(VerticalLayoutGroup list)
    {
        var tops = new List<float>();
        foreach (var child in list.SceneObject.Children)
            if (child.ActiveInHierarchy && !child.DestroyPending) tops.Add(child.GetComponent<RectTransform>()!.Rect.Y);
        return tops.ToArray();
    }

    [Fact]
    public void Rows_stack_in_the_order_they_were_added_inside_the_padding()
    {
        var (ui, list) = Board();
        using var _ = ui;
        var rows = new[] { Row(ui, list, "first"), Row(ui, list, "second"), Row(ui, list, "third") };
        // The odd size must be overruled: ChildHeight gives each row 50, so the tops are 70, 70 +
        // 50 + 5 = 125 and 180. The hidden row adds neither height nor spacing.
        rows[1].SizeDelta = new Vector2(10, 999);
        var hidden = Row(ui, list, "hidden");
        hidden.SceneObject.SetActive(false);

        ui.UI.Layout();

        Assert.Equal([70f, 125f, 180f], Tops(list));
        Assert.Equal(new UiRect(110, 70, 560, 50), rows[0].Rect);
        Assert.Equal(20 + 3 * 50 + 2 * 5 + 40, list.ContentHeight);
    }

    [Fact]
    public void Children_keep_their_own_height_and_width_when_the_list_does_not_set_them()
    {
        var (ui, list) = Board();
        using var _ = ui;
        // A ChildHeight of zero leaves each row its own height.
        list.ChildHeight = 0;
        list.ControlChildWidth = false;
        var a = Row(ui, list, "a");
        a.Place(new Vector2(0, 0), Vector2.Zero, Vector2.Zero, new Vector2(200, 30));
        var b = Row(ui, list, "b");
        // Anchored to the right, b ends at the inner edge 700 - 30 = 670, so it starts at 570; its
        // top is 70 + 30 + 5 = 105.
        b.Place(new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(100, 80));

        ui.UI.Layout();

        Assert.Equal(new UiRect(110, 70, 200, 30), a.Rect);
        Assert.Equal(new UiRect(570, 105, 100, 80), b.Rect);
    }

    [Fact]
    public void Destroying_a_row_closes_the_gap()
    {
        var (ui, list) = Board();
        using var _ = ui;
        Row(ui, list, "a");
        var b = Row(ui, list, "b");
        var c = Row(ui, list, "c");
        ui.Host.Step();

        b.SceneObject.Destroy();
        ui.Host.Step();

        Assert.Equal([70f, 125f], Tops(list));
        Assert.Equal(125, c.Rect.Y);
    }

    /// <summary>
    /// Copies names and positions while the frame is being rendered, so a test sees what was drawn
    /// and not a later state. Clearing first keeps just the latest frame.
    /// </summary>
    private sealed class RecordingRenderer : IFrameRenderer
    {
        public readonly List<(string Name, float Y)> Drawn = new();

        public void Render(GameHost host)
        {
            Drawn.Clear();
            foreach (var g in host.UI.DrawList) Drawn.Add((g.Name, g.Rect.Y));
        }
    }

    [Fact]
    public void Rows_replaced_within_a_frame_are_drawn_alone_from_the_top()
    {
        var (ui, list) = Board();
        using var _ = ui;
        Row(ui, list, "old 1");
        Row(ui, list, "old 2");
        ui.Host.Step();
        var renderer = new RecordingRenderer();
        ui.Host.Renderer = renderer;

        // The posted action runs inside the next step, so the old rows are destroyed and the new
        // ones added in the same frame that is then drawn. Old rows must neither appear nor push
        // the new ones down.
        ui.Host.MainThread.Post(() =>
        {
            foreach (var child in list.SceneObject.Children) child.Destroy();
            Row(ui, list, "new 1");
            Row(ui, list, "new 2");
            Row(ui, list, "new 3");
        });
        ui.Host.Step();

        Assert.Equal([("new 1", 70f), ("new 2", 125f), ("new 3", 180f)], renderer.Drawn);
        Assert.Equal(3, list.SceneObject.ChildCount);
    }
}
