/*
 * Checks how pointer input finds a control and what it does there: covering panels, press and
 * release, tints, window scaling, failing listeners and cursor capture. Each test builds its own
 * UiScene, places buttons at known positions and drives the mouse through Click, or through Input
 * and Host.Step when the frames between press and release matter. Results are read from click
 * counters, logs and the state of the UI system.
 */
using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Ways to put a panel over or under the button. The last two create the canvases in the
    /// opposite sequence to their order values, which shows that order decides and not creation.
    /// </summary>
    public enum Cover
    {
        Nothing,
        Panel,
        PanelThatIgnoresPointer,
        PanelInGroupThatLetsPointerThrough,
        PanelInTransparentGroup,
        PanelOnHigherCanvasMadeFirst,
        PanelOnLowerCanvasMadeLast,
    }

    [Theory]
    [InlineData(Cover.Nothing, true)]
    [InlineData(Cover.Panel, false)]
    [InlineData(Cover.PanelThatIgnoresPointer, true)]
    [InlineData(Cover.PanelInGroupThatLetsPointerThrough, true)]
    [InlineData(Cover.PanelInTransparentGroup, true)]
    [InlineData(Cover.PanelOnHigherCanvasMadeFirst, false)]
    [InlineData(Cover.PanelOnLowerCanvasMadeLast, true)]
    public void A_click_reaches_the_button_unless_a_panel_above_catches_the_pointer(Cover cover, bool reaches)
    {
        using var ui = new UiScene();
        // Made before the main canvas on purpose; it stays null for the other cases, so only the
        // matching case below may use it.
        var higher = cover == Cover.PanelOnHigherCanvasMadeFirst ? ui.Canvas("Overlay", order: 5) : null;
        var canvas = ui.Canvas();
        var button = ui.Button(canvas, 800, 500);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        switch (cover)
        {
            case Cover.Panel:
                ui.Panel(canvas, 700, 400, 400, 300);
                break;
            case Cover.PanelThatIgnoresPointer:
                ui.Panel(canvas, 700, 400, 400, 300).RaycastTarget = false;
                break;
            case Cover.PanelInGroupThatLetsPointerThrough:
                ui.Panel(canvas, 700, 400, 400, 300).SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Cover.PanelInTransparentGroup:
                var faded = ui.Rect(canvas, 0, 0, 1920, 1080, "Fader");
                // Zero alpha on the group is enough to let the pointer through, although the panel
                // inside covers the whole canvas.
                faded.AddComponent<CanvasGroup>().Alpha = 0;
                ui.Panel(faded, 0, 0, 1920, 1080);
                break;
            case Cover.PanelOnHigherCanvasMadeFirst:
                ui.Panel(higher!, 700, 400, 400, 300);
                break;
            case Cover.PanelOnLowerCanvasMadeLast:
                ui.Panel(ui.Canvas("Backdrop", order: -1), 0, 0, 1920, 1080);
                break;
        }

        // The point (900, 530) lies on the button at (800, 500) and inside each of the panels
        // above.
        ui.Click(new Vector2(900, 530));

        Assert.Equal(reaches ? 1 : 0, clicks);
        // True in every case, because even without a panel the button itself is under the pointer.
        Assert.True(ui.UI.PointerOverUI);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_usable_button()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var a = ui.Button(canvas, 100, 100, name: "A");
        var b = ui.Button(canvas, 100, 300, name: "B");
        var off = ui.Button(canvas, 100, 500, name: "Off");
        off.Interactable = false;
        var log = new List<string>();
        a.OnClick.AddListener(() => log.Add("A"));
        b.OnClick.AddListener(() => log.Add("B"));
        off.OnClick.AddListener(() => log.Add("Off"));

        // Pressing on A, moving to B and releasing there must click neither, so each stage gets
        // its own step.
        ui.Input.MousePosition = new Vector2(150, 120);
        ui.Input.Hold(MouseButton.Left);
        ui.Host.Step();
        ui.Input.MousePosition = new Vector2(150, 320);
        ui.Host.Step();
        ui.Input.Release(MouseButton.Left);
        ui.Host.Step();
        Assert.Empty(log);

        ui.Click(off);
        Assert.Empty(log);
        // A disabled button is not returned as a hit, but the out value still tells that one is
        // under the point.
        Assert.Null(ui.UI.HitTest(new Vector2(150, 520), out bool overDisabled));
        Assert.True(overDisabled);

        // A plain click still works, so the broken-off press on A has left nothing behind.
        ui.Click(b);
        Assert.Equal(["B"], log);
    }

    [Fact]
    public void Button_tints_its_graphic_for_hover_press_and_disabled()
    {
        using var ui = new UiScene();
        var button = ui.Button(ui.Canvas(), 100, 100);
        var image = button.SceneObject.GetComponent<Image>()!;
        // The colour is kept apart from the tint and the two are combined in DrawColor: hovering
        // brightens 0.5 by 1.25 to 0.625 while alpha stays 0.8.
        image.Color = new Color(0.5f, 0.5f, 0.5f, 0.8f);
        ui.Host.Step();
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.Equal(button.NormalTint, image.Tint);

        ui.Input.MousePosition = new Vector2(150, 120);
        ui.Host.Step();
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(button.HighlightedTint, image.Tint);
        Assert.Equal(new Color(0.625f, 0.625f, 0.625f, 0.8f), image.DrawColor);

        ui.Input.Hold(MouseButton.Left);
        ui.Host.Step();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.PressedTint, image.Tint);
        ui.Input.Release(MouseButton.Left);

        // The pointer is still over the button, so Disabled has to win over Highlighted.
        button.Interactable = false;
        ui.Host.Step();
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.DisabledTint, image.Tint);
    }

    [Fact]
    public void Window_clicks_are_scaled_to_the_reference_canvas()
    {
        using var ui = new UiScene();
        // The reference canvas is 1920 by 1080, so this window scales by 2/3: 960 becomes 640 and
        // 540 becomes 360.
        ui.Host.Screen.Width = 1280;
        ui.Host.Screen.Height = 720;
        var button = ui.Button(ui.Canvas(), 960, 540);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.UI.Layout();

        var screen = button.SceneObject.GetComponent<Image>()!.ScreenRect;
        Assert.Equal(640, screen.X, 0.01f);
        Assert.Equal(360, screen.Y, 0.01f);
        Assert.Equal(40, screen.Height, 0.01f);
        ui.Click(new Vector2(650, 370));
        Assert.Equal(1, clicks);
        // Taken as canvas units, (970, 550) would hit the button; as window pixels it is (1455,
        // 825) on the canvas and misses.
        Assert.Null(ui.UI.HitTestScreen(new Vector2(970, 550)));
    }

    [Fact]
    public void A_failing_click_listener_is_logged_and_the_game_goes_on()
    {
        using var ui = new UiScene();
        var button = ui.Button(ui.Canvas(), 100, 100);
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken"));

        ui.Click(button);
        // The extra steps show that the exception is counted once per click and not again on later
        // frames; the second click shows that the listener stays attached.
        ui.Host.Step(3);

        Assert.Equal(1, ui.Host.ComponentExceptions);
        Assert.Contains(ui.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken"));
        ui.Click(button);
        Assert.Equal(2, ui.Host.ComponentExceptions);
    }

    [Fact]
    public void The_pointer_is_ignored_while_the_cursor_is_captured_for_play()
    {
        using var ui = new UiScene();
        var button = ui.Button(ui.Canvas(), 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Capture switches off hovering as well as clicking, so the button under the pointer is
        // not even reported as hovered.
        ui.Host.Input.CursorCaptured = true;

        ui.Click(button);

        Assert.Equal(0, clicks);
        Assert.False(ui.UI.PointerOverUI);
        Assert.Null(ui.UI.Hovered);
    }
}
