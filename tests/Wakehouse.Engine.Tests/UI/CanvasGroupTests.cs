/*
 * Checks how canvas groups pass their alpha and input settings down to the graphics and controls
 * below them. Alpha is read after a host step, once changes have been applied; input is checked by
 * simulated clicks and key taps against a click counter, the focus and the button's shown state.
 */
using Wakehouse.Engine.UI;

namespace Wakehouse.Engine.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void Alpha_multiplies_down_nested_groups_and_with_the_graphic_colour()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var outer = ui.Rect(canvas, 0, 0, 1000, 1000, "Outer");
        var outerGroup = outer.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = ui.Rect(outer, 0, 0, 500, 500, "Inner");
        inner.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var image = ui.Panel(inner, 0, 0, 100, 100);
        image.Alpha = 0.5f;
        var overbright = ui.Panel(inner, 200, 0, 100, 100);
        // Far above the valid range on purpose: it counts as 1, so the drawn alpha is the groups'
        // 0.2 alone.
        overbright.Alpha = 255;

        ui.Host.Step();
        // The groups multiply to 0.5 * 0.4 = 0.2, and the image's own 0.5 brings the final alpha
        // to 0.1.
        Assert.Equal(0.2f, image.GroupAlpha, 1e-5f);
        Assert.Equal(0.1f, image.FinalAlpha, 1e-5f);
        Assert.Equal(0.2f, overbright.DrawColor.A, 1e-5f);

        outerGroup.Alpha = 1;
        ui.Host.Step();
        // With the outer group at 1 the product is 1 * 0.4 * 0.5 = 0.2.
        Assert.Equal(0.2f, image.FinalAlpha, 1e-5f);

        outerGroup.Enabled = false;
        ui.Host.Step();
        Assert.Equal(0.4f, image.GroupAlpha, 1e-5f);
    }

    public enum Shut { AlphaZero, NotInteractable, LetsPointerThrough, ParentAlphaZero }

    /// <summary>
    /// A group that only lets the pointer through leaves its button looking Normal, while zero
    /// alpha or a non-interactable group shows it as Disabled. Both kinds refuse clicks and focus.
    /// </summary>
    [Theory]
    [InlineData(Shut.AlphaZero, SelectionState.Disabled)]
    [InlineData(Shut.NotInteractable, SelectionState.Disabled)]
    [InlineData(Shut.LetsPointerThrough, SelectionState.Normal)]
    [InlineData(Shut.ParentAlphaZero, SelectionState.Disabled)]
    public void Controls_under_a_shut_group_can_be_neither_clicked_nor_focused(Shut how, SelectionState shown)
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas();
        var outer = ui.Rect(canvas, 0, 0, 1920, 1080, "Outer");
        var panel = ui.Rect(outer, 0, 0, 1920, 1080, "Panel");
        var group = panel.AddComponent<CanvasGroup>();
        switch (how)
        {
            case Shut.AlphaZero: group.Alpha = 0; break;
            case Shut.NotInteractable: group.Interactable = false; break;
            case Shut.LetsPointerThrough: group.BlocksRaycasts = false; break;
            // Here the shut group sits on the grandparent, while the panel's own group stays open.
            case Shut.ParentAlphaZero: outer.AddComponent<CanvasGroup>().Alpha = 0; break;
        }
        var button = ui.Button(panel, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(button);
        ui.Tap(Key.Tab);
        // Enter would press the button if Tab had managed to focus it, so the keyboard path is
        // covered by the same counter.
        ui.Tap(Key.Enter);

        Assert.Equal(0, clicks);
        Assert.Null(ui.UI.Focused);
        Assert.Equal(shown, button.State);
    }

    [Fact]
    public void A_group_fading_in_takes_input_again()
    {
        using var ui = new UiScene();
        var panel = ui.Rect(ui.Canvas(), 0, 0, 1920, 1080, "Controls");
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var button = ui.Button(panel, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Made while alpha is 0, so it must not count; the single click expected at the end is the
        // later one.
        ui.Click(button);

        // Input does not wait for the fade to finish: an alpha just above zero is enough.
        group.Alpha = 0.05f;
        ui.Click(button);

        Assert.Equal(1, clicks);
    }
}
