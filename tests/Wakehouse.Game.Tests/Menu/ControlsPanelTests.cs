/*
 * Checks rebinding of actions in the controls panel, from the click on a slot to the binding in
 * the settings. The nested Panel builds the settings and controls panels on a headless host, opens
 * the controls and offers clicks, key presses and the text of a slot. A click sets a slot waiting,
 * and the next key or gamepad button becomes its binding, unless it is Escape.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Menu;
using Wakehouse.Game.Player;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests.Menu;

public sealed class ControlsPanelTests
{
    private sealed class Panel : IDisposable
    {
        public Panel()
        {
            var canvas = Widgets.Canvas(Host, "Menu", 20);
            Settings = Widgets.Panel(Host, canvas, "SettingsPanel", new(1300, 900));
            Controls = ControlsPanelBuilder.Build(Host, canvas, Settings);
            Controls.Open();
            Host.Step();
        }

        public HeadlessHost Host { get; } = TestHost.New();
        public SceneObject Settings { get; }
        public ControlsPanel Controls { get; }
        /// <summary>
        /// A new map on each read, so the tests see what the settings hold rather than what the
        /// panel remembers.
        /// </summary>
        public ActionMap Keys => new(Host.Settings);

        public void Click(string slot)
        {
            Host.Find(slot)!.GetComponent<Button>()!.Press();
            Host.Step();
        }

        /// <summary>Down for a frame, then up, as a finger on a key.</summary>
        public void Press(Key key)
        {
            Host.SimulatedInput.Tap(key);
            Host.Step(2);
        }

        public string Shown(string slot) => Host.Find(slot)!.FindChild("Label")!.GetComponent<Text>()!.Content;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_click_and_a_key_rebind_an_action_and_a_key_in_use_swaps()
    {
        using var panel = new Panel();
        panel.Click("ActPrimary");
        Assert.Equal(ControlsPanel.Waiting, panel.Shown("ActPrimary"));
        panel.Press(Key.F);
        Assert.Equal("F", panel.Shown("ActPrimary"));
        Assert.Equal(Key.F, panel.Keys.Primary(PlayerAction.Act).Key);

        // F belongs to Act by now. Giving it to Hide must hand Hide's old H to Act, so that
        // neither action is left without a key.
        panel.Click("HidePrimary");
        panel.Press(Key.F);
        Assert.Equal("F", panel.Shown("HidePrimary"));
        Assert.Equal("H", panel.Shown("ActPrimary"));

        panel.Click("ActGamepad");
        panel.Host.SimulatedInput.Tap(GamepadButton.X);
        panel.Host.Step();
        Assert.Equal("X", panel.Shown("ActGamepad"));

        // The reset covers keyboard and gamepad slots alike, including the H that Act got only
        // through the swap.
        panel.Host.Find("ResetControls")!.GetComponent<Button>()!.Press();
        panel.Host.Step();
        Assert.Equal("E", panel.Shown("ActPrimary"));
        Assert.Equal("H", panel.Shown("HidePrimary"));
        Assert.Equal("A", panel.Shown("ActGamepad"));
    }

    [Fact]
    public void Escape_cancels_a_wait_and_then_goes_back_to_the_settings()
    {
        using var panel = new Panel();
        panel.Click("DropPrimary");
        // The first Escape is used up by the wait: it is not bound, G stays and the panel stays
        // open. Only the second one closes the panel.
        panel.Press(Key.Escape);
        Assert.False(panel.Controls.listening);
        Assert.Equal("G", panel.Shown("DropPrimary"));
        Assert.True(panel.Controls.SceneObject.ActiveSelf);

        panel.Press(Key.Escape);
        Assert.False(panel.Controls.SceneObject.ActiveSelf);
        Assert.True(panel.Settings.ActiveSelf);
    }

    [Fact]
    public void While_it_waits_the_panel_takes_no_clicks_so_the_key_pressed_is_the_binding()
    {
        using var panel = new Panel();
        panel.Click("PausePrimary");
        Assert.False(panel.Host.Find("Back")!.GetComponent<Button>()!.IsUsable);
        // Enter is a key that a menu could take as a press of a button, so it shows that the
        // waiting slot gets it first.
        panel.Press(Key.Enter);
        Assert.Equal(Key.Enter, panel.Keys.Primary(PlayerAction.Pause).Key);
        Assert.True(panel.Host.Find("Back")!.GetComponent<Button>()!.IsUsable);
    }
}
