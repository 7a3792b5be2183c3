/*
 * Checks a Slider driven by pointer, arrows, gamepad and code. Each test builds a Bar, which holds
 * a slider at 100 and records its change events in Changes. Input goes through the scene and takes
 * effect as the host steps; tests for the arrows call Focus first, since those keys go to the
 * focused control.
 */
using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Engine.Tests.UI;

public class SliderTests
{
    // A 50..200 slider in steps of 5, 600 wide at (600, 400), with a button under it to move the focus to.
    private sealed class Bar : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly Slider Slider;
        public readonly Button Below;
        public readonly List<float> Changes = new();

        public Bar()
        {
            var canvas = Ui.Canvas();
            var obj = Ui.Rect(canvas, 600, 400, 600, 40, "Brightness");
            obj.AddComponent<Image>();
            Slider = obj.AddComponent<Slider>();
            Slider.MinValue = 50;
            Slider.MaxValue = 200;
            Slider.Step = 5;
            // Set silently and before the listener is attached, so Changes starts empty.
            Slider.SetValueWithoutNotify(100);
            Slider.FillRect = Ui.Rect(obj, 0, 0, 10, 40, "Fill").GetComponent<RectTransform>();
            Slider.OnValueChanged.AddListener(Changes.Add);
            Below = Ui.Button(canvas, 800, 600, name: "Below");
            // Runs one frame so that the rectangles are laid out before a test aims the pointer at
            // them.
            Ui.Host.Step();
        }

        public void Focus()
        {
            Ui.UI.Focus(Slider);
            Ui.Host.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void The_pointer_sets_the_value_where_it_presses_and_drags_it_past_the_ends()
    {
        using var bar = new Bar();
        // Halfway along the 600 units gives 50 + 0.5 * 150 = 125, and the fill's right anchor
        // follows the same fraction.
        bar.Ui.Click(new Vector2(600 + 600 * 0.5f, 420));
        Assert.Equal(125, bar.Slider.Value);
        Assert.Equal(0.5f, bar.Slider.FillRect!.AnchorMax.X, 3);

        // 20 units in from the left edge is 20 / 600 * 150 = 5 above the minimum, so 55.
        bar.Ui.Input.MousePosition = new Vector2(620, 420);
        bar.Ui.Input.Hold(MouseButton.Left);
        bar.Ui.Host.Step();
        Assert.Equal(55, bar.Slider.Value);
        // off the slider, even over another control, the drag goes on to the end
        bar.Ui.Input.MousePosition = new Vector2(1500, 620);
        bar.Ui.Host.Step();
        Assert.Equal(200, bar.Slider.Value);
        bar.Ui.Input.Release(MouseButton.Left);
        bar.Ui.Host.Step();
        // The button is up, so moving back over the slider must change nothing; Changes holds one
        // entry for each new value.
        bar.Ui.Input.MousePosition = new Vector2(610, 420);
        bar.Ui.Host.Step(3);
        Assert.Equal(200, bar.Slider.Value);
        Assert.Equal([125f, 55f, 200f], bar.Changes);
    }

    public static TheoryData<object, int> StepInputs => new()
    {
        { Key.Right, 105 },
        { Key.Left, 95 },
        { GamepadButton.DPadRight, 105 },
        { GamepadButton.DPadLeft, 95 },
    };

    [Theory]
    [MemberData(nameof(StepInputs))]
    public void A_focused_slider_takes_the_arrows_and_keeps_the_focus(object input, int expected)
    {
        using var bar = new Bar();
        bar.Focus();
        if (input is Key key) bar.Ui.Tap(key);
        else bar.Ui.Tap((GamepadButton)input);
        Assert.Equal(expected, bar.Slider.Value);
        Assert.Same(bar.Slider, bar.Ui.UI.Focused);

        // up, down and Tab still move on
        bar.Ui.Tap(Key.Down);
        Assert.Same(bar.Below, bar.Ui.UI.Focused);
        // The slider and Below are the only two controls, so Tab from Below wraps back to the
        // slider.
        bar.Ui.Tap(Key.Tab);
        Assert.Same(bar.Slider, bar.Ui.UI.Focused);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay_and_stops_at_the_end()
    {
        using var bar = new Bar();
        bar.Focus();
        bar.Ui.Input.Hold(Key.Right);
        // Just short of the delay, only the first press has counted: 100 + 5 = 105.
        bar.Ui.Host.StepSeconds(UISystem.RepeatDelay - 0.1f);
        Assert.Equal(105, bar.Slider.Value);
        bar.Ui.Host.StepSeconds(0.5f);
        // About 0.4 seconds of repeats have run by now. The range allows 5 to 11 steps of 5, so
        // the test does not depend on an exact repeat count.
        Assert.InRange(bar.Slider.Value, 130, 160);
        bar.Ui.Host.StepSeconds(5f);
        // At the maximum the held arrow neither goes past 200 nor moves the focus on to another
        // control.
        Assert.Equal(200, bar.Slider.Value);
        Assert.Same(bar.Slider, bar.Ui.UI.Focused);
    }

    /// <summary>
    /// Values go to the nearest step: 122 is 14.4 steps above 50 and becomes 120, 123 is 14.6 and
    /// becomes 125. Values outside the range stop at its ends, and NaN falls back to the minimum.
    /// </summary>
    [Theory]
    [InlineData(122f, 120f)]
    [InlineData(123f, 125f)]
    [InlineData(10f, 50f)]
    [InlineData(900f, 200f)]
    [InlineData(float.NaN, 50f)]
    public void A_value_keeps_to_the_steps_and_the_ends(float given, float kept)
    {
        using var bar = new Bar();
        bar.Slider.Value = given;
        Assert.Equal(kept, bar.Slider.Value);
    }

    [Fact]
    public void Setting_the_value_it_has_reports_nothing_and_a_switched_off_slider_ignores_the_arrows()
    {
        using var bar = new Bar();
        bar.Slider.Value = 100;
        Assert.Empty(bar.Changes);
        // Focused while still usable, so the arrow that follows is aimed at the slider when it is
        // switched off.
        bar.Focus();
        bar.Slider.Interactable = false;
        bar.Ui.Tap(Key.Right);
        Assert.Equal(100, bar.Slider.Value);
    }
}
