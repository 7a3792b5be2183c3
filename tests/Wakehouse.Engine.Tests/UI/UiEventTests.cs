/*
 * Pins down how a UI event treats its listeners when the list changes, both between calls and from
 * inside a listener while a call is running. The first test goes through a real click on a button,
 * the second drives the event directly.
 */
using Wakehouse.Engine.UI;

namespace Wakehouse.Engine.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void Clearing_a_button_and_adding_a_listener_leaves_only_the_new_one()
    {
        using var ui = new UiScene();
        var button = ui.Button(ui.Canvas(), 100, 100);
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("old"));
        button.OnClick.AddListener(() => log.Add("old too"));

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => log.Add("new"));
        ui.Click(button);

        Assert.Equal(["new"], log);
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_call_runs_exactly_the_listeners_present_when_it_began()
    {
        var changed = new UiEvent<int>();
        var log = new List<string>();
        // Declared before it is assigned, because the lambda has to name itself to be removed.
        Action<int> first = null!;
        first = v =>
        {
            log.Add($"first {v}");
            changed.RemoveListener(first);
            changed.AddListener(x => log.Add($"added {x}"));
        };
        changed.AddListener(first);
        changed.AddListener(v => log.Add($"second {v}"));
        changed.AddListener(v =>
        {
            log.Add($"third {v}");
            if (v == 1) changed.RemoveAllListeners();
        });

        // During this call "first" swaps itself for a new listener and "third" empties the list,
        // yet the three present at the start still run and the added one does not.
        changed.Invoke(1);
        Assert.Equal(["first 1", "second 1", "third 1"], log);
        Assert.Equal(0, changed.ListenerCount);

        log.Clear();
        changed.AddListener(v => log.Add($"again {v}"));
        changed.Invoke(2);
        Assert.Equal(["again 2"], log);
    }
}
