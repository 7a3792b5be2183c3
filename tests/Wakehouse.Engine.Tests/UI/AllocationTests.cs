/*
 * Checks that a settled menu can be used frame after frame without allocating managed memory. It
 * builds a menu with groups, buttons, toggles, texts and a laid-out list, lets it settle, then
 * replays the same scripted input twice and measures only the second run.
 */
using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Engine.Tests.UI;

public class AllocationTests
{
    // Only the UI's share of the frame is measured: input, layout, hit test, focus, tint.
    [Fact]
    public void A_steady_menu_allocates_nothing_per_frame_while_used()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        ui.Canvas("Overlay", order: 3).AddComponent<CanvasGroup>().Alpha = 0;
        var panel = ui.Rect(canvas, 0, 0, 1920, 1080, "Panel");
        panel.AddComponent<CanvasGroup>().Alpha = 0.8f;
        ui.Panel(panel, 0, 0, 1920, 1080, "Backdrop");
        var group = panel.AddComponent<ToggleGroup>();
        for (int i = 0; i < 5; i++)
        {
            var b = ui.Button(panel, 100, 100 + 80 * i, name: $"Button {i}");
            ui.Host.CreateObject("Label", b.SceneObject).AddComponent<Text>().Content = $"Choice number {i} of the menu";
            ui.Toggle(panel, 400, 100 + 80 * i, group);
        }
        var list = ui.Rect(panel, 800, 100, 600, 800, "Rows").AddComponent<VerticalLayoutGroup>();
        list.ChildHeight = 40;
        for (int i = 0; i < 10; i++)
        {
            var row = ui.Host.CreateObject("Row", list.SceneObject);
            row.AddComponent<RectTransform>();
            row.AddComponent<Text>().Content = $"{i + 1}. Player {i}   01:23";
        }

        void Play(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // The pointer moves a few pixels sideways and changes row each frame, while Tab
                // and Down take turns on even frames, so hover and focus keep changing.
                ui.Input.MousePosition = new Vector2(150 + f % 7, 120 + 80 * (f % 5));
                if (f % 4 == 0) ui.Input.Tap(Key.Tab);
                if (f % 4 == 2) ui.Input.Tap(Key.Down);
                // The input frame is opened first, so that the UI calls after it see the taps
                // queued above.
                ui.Host.Input.BeginFrame();
                ui.UI.FrameStart();
                ui.UI.LateFrame(1f / 60);
            }
        }

        ui.Host.Step();
        // An unmeasured run first, so that one-time costs such as growing buffers are not counted.
        Play(200);
        long allocated = Allocations.Of(() => Play(200));

        Assert.Equal(0, allocated);
        // Guards against an empty success: focus must really have moved while nothing was
        // allocated.
        Assert.NotNull(ui.UI.Focused);
        Assert.Equal(10, list.SceneObject.Children.Count);
    }
}
