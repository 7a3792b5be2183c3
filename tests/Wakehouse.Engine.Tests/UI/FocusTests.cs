/*
 * Checks how keyboard, gamepad and mouse move the UI focus and press the focused control. Each
 * test builds a fresh Menu, whose buttons write their names to Clicks, then feeds input through
 * Tap or by moving the mouse and stepping the host. The result is read back from Ui.UI.Focused and
 * Clicks. Button positions matter, because directional moves are chosen by where the controls lie.
 */
using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Engine.Tests.UI;

public class FocusTests
{
    private sealed class Menu
    {
        public readonly UiScene Ui = new();
        public readonly SceneObject Canvas;
        public readonly List<string> Clicks = new();

        public Menu() => Canvas = Ui.Canvas();

        /// <summary>
        /// A null parent puts the button straight on Canvas; another parent, such as a faded group,
        /// passes its state on to the button.
        /// </summary>
        public Button Add(string name, float x, float y, SceneObject? parent = null)
        {
            var b = Ui.Button(parent ?? Canvas, x, y, name: name);
            b.OnClick.AddListener(() => Clicks.Add(name));
            return b;
        }
    }

    [Fact]
    public void Tab_walks_the_usable_buttons_and_enter_clicks_the_focused_one()
    {
        var m = new Menu();
        using var _ = m.Ui;
        var play = m.Add("Play", 100, 100);
        var locked = m.Add("Locked", 100, 200);
        // Tab must pass over three buttons for different reasons: Locked is not interactable,
        // Hidden is inactive, and Invisible sits under a group with zero alpha.
        locked.Interactable = false;
        var hidden = m.Add("Hidden", 100, 300);
        hidden.SceneObject.SetActive(false);
        var faded = m.Ui.Rect(m.Canvas, 0, 0, 1920, 1080, "Faded");
        faded.AddComponent<CanvasGroup>().Alpha = 0;
        m.Add("Invisible", 100, 400, faded);
        var quit = m.Add("Quit", 100, 500);

        m.Ui.Tap(Key.Tab);
        Assert.Equal(play.Name, m.Ui.UI.Focused?.Name);
        Assert.Equal(SelectionState.Highlighted, play.State);

        m.Ui.Tap(Key.Tab);
        Assert.Equal(quit.Name, m.Ui.UI.Focused?.Name);
        Assert.Equal(SelectionState.Normal, play.State);

        m.Ui.Tap(Key.Enter);
        Assert.Equal(["Quit"], m.Clicks);

        // Quit is the last usable button, so Tab wraps round to Play; with Shift held it runs
        // backwards and wraps from Play to Quit.
        m.Ui.Tap(Key.Tab);
        Assert.Equal(play.Name, m.Ui.UI.Focused?.Name);
        m.Ui.Input.Hold(Key.LeftShift);
        m.Ui.Tap(Key.Tab);
        Assert.Equal(quit.Name, m.Ui.UI.Focused?.Name);
    }

    /// <summary>
    /// Typed as object because the inputs come from two enums, Key and GamepadButton; the Tap
    /// helper picks the matching overload.
    /// </summary>
    public static TheoryData<object> SubmitInputs => new() { Key.Enter, Key.Space, GamepadButton.A };

    [Theory]
    [MemberData(nameof(SubmitInputs))]
    public void Submit_keys_press_the_focused_control(object input)
    {
        var m = new Menu();
        using var _ = m.Ui;
        var toggle = m.Ui.Toggle(m.Canvas, 100, 100);
        m.Add("Back", 100, 300);
        m.Ui.UI.Focus(toggle);

        Tap(m.Ui, input);
        Assert.True(toggle.IsOn);

        m.Ui.Tap(Key.Down);
        Tap(m.Ui, input);
        Assert.Equal(["Back"], m.Clicks);
    }

    private static void Tap(UiScene ui, object input)
    {
        if (input is Key key) ui.Tap(key);
        else ui.Tap((GamepadButton)input);
    }

    [Fact]
    public void Arrows_and_dpad_move_to_the_nearest_control_in_that_direction()
    {
        var m = new Menu();
        using var _ = m.Ui;
        var topLeft = m.Add("TL", 100, 100);
        var topRight = m.Add("TR", 600, 100);
        var bottomLeft = m.Add("BL", 100, 400);
        // BR is 20 units off its neighbours' row and column, so moves must tolerate imperfect
        // alignment. Far is straight below BL and must lose to it on the way down from TL.
        var bottomRight = m.Add("BR", 620, 420);
        m.Add("Far", 100, 900);

        // With nothing focused, the first arrow picks a starting control instead of moving.
        m.Ui.Tap(Key.Down);
        Assert.Equal(topLeft.Name, m.Ui.UI.Focused?.Name);
        m.Ui.Tap(Key.Down);
        Assert.Equal(bottomLeft.Name, m.Ui.UI.Focused?.Name);
        m.Ui.Tap(Key.Right);
        Assert.Equal(bottomRight.Name, m.Ui.UI.Focused?.Name);
        m.Ui.Tap(GamepadButton.DPadUp);
        Assert.Equal(topRight.Name, m.Ui.UI.Focused?.Name);
        m.Ui.Tap(GamepadButton.DPadLeft);
        Assert.Equal(topLeft.Name, m.Ui.UI.Focused?.Name);
        // Nothing lies above TL, so the focus stays put rather than wrapping as Tab does.
        m.Ui.Tap(Key.Up);
        Assert.Equal(topLeft.Name, m.Ui.UI.Focused?.Name);
    }

    [Fact]
    public void Focus_stays_on_the_topmost_canvas_that_has_controls()
    {
        var m = new Menu();
        using var _ = m.Ui;
        m.Add("Menu", 100, 100);
        var dialog = m.Ui.Canvas("Dialog", order: 10);
        var ok = m.Ui.Button(dialog, 800, 500, name: "OK");
        // Overlay has the highest order but holds just a panel, so the focus belongs to the dialog
        // below it.
        m.Ui.Panel(m.Ui.Canvas("Overlay", order: 20), 0, 0, 50, 50);

        m.Ui.Tap(Key.Tab);
        Assert.Equal(ok.Name, m.Ui.UI.Focused?.Name);
        m.Ui.Tap(Key.Tab);
        Assert.Equal(ok.Name, m.Ui.UI.Focused?.Name);
        // The Menu button lies higher on the screen than OK, but on a lower canvas, so Up must not
        // reach it.
        m.Ui.Tap(Key.Up);
        Assert.Equal(ok.Name, m.Ui.UI.Focused?.Name);
    }

    [Fact]
    public void Hover_moves_the_focus_and_a_hidden_control_loses_it()
    {
        var m = new Menu();
        using var _ = m.Ui;
        var first = m.Add("First", 100, 100);
        var second = m.Add("Second", 100, 300);

        m.Ui.Input.MousePosition = new Vector2(150, 320);
        m.Ui.Host.Step();
        Assert.Equal(second.Name, m.Ui.UI.Focused?.Name);

        m.Ui.Tap(Key.Up);
        Assert.Equal(first.Name, m.Ui.UI.Focused?.Name);
        // The pointer still rests on Second, but without moving it must not take the focus back.
        m.Ui.Host.Step(3);
        Assert.Equal(first.Name, m.Ui.UI.Focused?.Name);

        // Leaving Second clears nothing here, as the focus is already on First; below, Second is
        // focused when the pointer leaves, so the focus goes.
        m.Ui.Input.MousePosition = new Vector2(1500, 900);
        m.Ui.Host.Step();
        Assert.Equal(first.Name, m.Ui.UI.Focused?.Name);

        m.Ui.Input.MousePosition = new Vector2(150, 320);
        m.Ui.Host.Step();
        m.Ui.Input.MousePosition = new Vector2(1500, 900);
        m.Ui.Host.Step();
        Assert.Null(m.Ui.UI.Focused);

        m.Ui.UI.Focus(first);
        first.SceneObject.SetActive(false);
        m.Ui.Tap(Key.Enter);
        Assert.Null(m.Ui.UI.Focused);
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void Keys_do_not_drive_the_menu_while_the_cursor_is_captured_for_play()
    {
        var m = new Menu();
        using var _ = m.Ui;
        var button = m.Add("Action", 100, 100);
        m.Ui.UI.Focus(button);
        m.Ui.Host.Input.CursorCaptured = true;

        m.Ui.Tap(Key.Space);
        m.Ui.Tap(Key.Tab);

        Assert.Empty(m.Clicks);
    }
}
