/*
 * Checks Toggle and ToggleGroup: one choice at a time, the order of change events, and what
 * happens when members are clicked, added or destroyed. Most tests use Radio, which puts three
 * toggles in one group and writes their changes to Events as "0 on" or "2 off". Tests often set up
 * a choice and then clear Events, so that the assertions see just the changes from the step being
 * checked.
 */
using Wakehouse.Engine.UI;

namespace Wakehouse.Engine.Tests.UI;

public class ToggleTests
{
    private sealed class Radio
    {
        public readonly UiScene Ui = new();
        public readonly ToggleGroup Group;
        public readonly Toggle[] Toggles = new Toggle[3];
        public readonly List<string> Events = new();

        /// <summary>
        /// By default the group does not allow its last active toggle to be switched off.
        /// </summary>
        public Radio(bool allowSwitchOff = false)
        {
            var canvas = Ui.Canvas();
            Group = canvas.AddComponent<ToggleGroup>();
            Group.AllowSwitchOff = allowSwitchOff;
            for (int i = 0; i < Toggles.Length; i++)
            {
                var t = Ui.Toggle(canvas, 100 + 100 * i, 100, Group, name: i.ToString());
                var name = t.Name;
                t.OnValueChanged.AddListener(on => Events.Add($"{name} {(on ? "on" : "off")}"));
                Toggles[i] = t;
            }
        }
    }

    [Fact]
    public void Code_turning_one_on_turns_the_others_off_each_change_firing_once()
    {
        var r = new Radio();
        using var _ = r.Ui;

        r.Toggles[0].IsOn = true;
        Assert.Equal(["0 on"], r.Events);

        r.Events.Clear();
        r.Toggles[2].IsOn = true;
        // The old choice reports off before the new one reports on.
        Assert.Equal(["0 off", "2 on"], r.Events);
        Assert.Equal([r.Toggles[2]], r.Group.ActiveToggles());

        r.Events.Clear();
        // Neither line is a change: toggle 2 is already on and toggle 1 already off, so no event
        // may fire.
        r.Toggles[2].IsOn = true;
        r.Toggles[1].IsOn = false;
        Assert.Empty(r.Events);
    }

    [Fact]
    public void Listeners_of_the_toggle_turned_off_already_see_the_new_choice()
    {
        var r = new Radio();
        using var _ = r.Ui;
        r.Toggles[0].IsOn = true;
        var seen = new List<Toggle?>();
        // Added after toggle 0 went on, so it hears only the switch off. The new choice must be in
        // place before that event fires, or a listener asking the group would find the old one or
        // none.
        r.Toggles[0].OnValueChanged.AddListener(_ => seen.Add(r.Group.FirstActiveToggle()));

        r.Toggles[1].IsOn = true;

        Assert.Equal([r.Toggles[1]], seen);
        Assert.False(r.Toggles[0].IsOn);
    }

    [Theory]
    [InlineData(false, true, new string[0])]
    [InlineData(true, false, new[] { "1 off" })]
    public void Clicking_the_on_toggle_switches_it_off_only_where_the_group_allows(bool allowSwitchOff, bool staysOn, string[] events)
    {
        var r = new Radio(allowSwitchOff);
        using var _ = r.Ui;
        r.Toggles[1].IsOn = true;
        r.Events.Clear();

        r.Ui.Click(r.Toggles[1]);

        Assert.Equal(staysOn, r.Toggles[1].IsOn);
        Assert.Equal(events, r.Events);
    }

    [Fact]
    public void Clicking_another_toggle_moves_the_choice()
    {
        var r = new Radio();
        using var _ = r.Ui;
        r.Toggles[0].IsOn = true;
        r.Events.Clear();

        r.Ui.Click(r.Toggles[2]);

        Assert.Equal(["0 off", "2 on"], r.Events);
        Assert.Equal([r.Toggles[2]], r.Group.ActiveToggles());
    }

    [Fact]
    public void A_group_without_switch_off_keeps_its_choice_until_told_to_clear_all()
    {
        var r = new Radio();
        using var _ = r.Ui;
        r.Toggles[1].IsOn = true;
        r.Events.Clear();

        // Toggle 1 refuses to go off, because that would leave the group without a choice; the
        // other two are off already.
        foreach (var t in r.Toggles) t.IsOn = false;
        Assert.True(r.Toggles[1].IsOn);
        Assert.Empty(r.Events);

        // Clears the choice even though the group does not allow switching off, and still reports
        // the change.
        r.Group.SetAllTogglesOff();
        Assert.False(r.Group.AnyTogglesOn());
        Assert.Equal(["1 off"], r.Events);
    }

    [Fact]
    public void The_checkmark_is_drawn_exactly_while_the_toggle_is_on()
    {
        using var ui = new UiScene();
        var toggle = ui.Toggle(ui.Canvas(), 100, 100);
        int changes = 0;
        toggle.OnValueChanged.AddListener(_ => changes++);
        ui.Host.Step();
        Assert.DoesNotContain(toggle.Checkmark!, ui.UI.DrawList);

        ui.Click(toggle);
        Assert.True(toggle.IsOn);
        Assert.Contains(toggle.Checkmark!, ui.UI.DrawList);

        // Sets the state silently, so changes stays at 1, but the checkmark must still vanish once
        // the next step has rebuilt the draw list.
        toggle.SetIsOnWithoutNotify(false);
        ui.Host.Step();
        Assert.DoesNotContain(toggle.Checkmark!, ui.UI.DrawList);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_toggle_that_joins_a_group_while_on_turns_the_others_off()
    {
        var r = new Radio();
        using var _ = r.Ui;
        r.Toggles[0].IsOn = true;
        // Starts on another canvas and without a group, so it can be on together with toggle 0
        // until it joins. It has no recording listener, so Events shows just the old members.
        var newcomer = r.Ui.Toggle(r.Ui.Canvas("Other"), 500, 500);
        newcomer.IsOn = true;
        r.Events.Clear();

        // Joining while on makes the newcomer the choice, and the one that was on gives way.
        newcomer.Group = r.Group;

        Assert.Equal(["0 off"], r.Events);
        Assert.Equal([newcomer], r.Group.ActiveToggles());
    }

    [Fact]
    public void A_destroyed_member_no_longer_counts_as_the_choice()
    {
        var r = new Radio();
        using var _ = r.Ui;
        r.Toggles[2].IsOn = true;

        // No step follows, so the toggle has to leave the group at once and not at the end of a
        // frame.
        r.Toggles[2].SceneObject.Destroy();

        Assert.False(r.Group.AnyTogglesOn());
        Assert.Equal(2, r.Group.Toggles.Count);
        // The group must still work with its two remaining members.
        r.Toggles[0].IsOn = true;
        Assert.Equal([r.Toggles[0]], r.Group.ActiveToggles());
    }
}
