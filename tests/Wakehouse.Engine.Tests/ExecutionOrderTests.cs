/*
 * Checks that components run by execution order first and by creation order among equals, across
 * objects and in each phase of a frame. Probes with an early, plain or late order share one
 * journal, whose sequence is the result.
 */
namespace Wakehouse.Engine.Tests;

public sealed class ExecutionOrderTests
{
    [Fact]
    public void The_execution_order_decides_who_goes_first_in_every_step_and_ties_keep_creation_order()
    {
        var journal = new List<string>();
        using var host = Hosts.Create();
        // Frame and fixed step have equal length, so one frame holds exactly one fixed step.
        host.FrameTime = 0.02f;
        host.Time.FixedDeltaTime = 0.02f;
        var obj = host.CreateObject("mixed");
        // The late one is added first and the early one last, so creation order alone could not
        // give the expected journal.
        obj.AddComponent(new LateProbe("late", journal));
        obj.AddComponent(new Probe("first", journal));
        host.CreateObject("other").AddComponent(new Probe("second", journal));
        obj.AddComponent(new EarlyProbe("early", journal));
        journal.Clear();

        host.Step();

        Assert.Equal(
        [
            "early.Start", "first.Start", "second.Start", "late.Start",
            "early.FixedUpdate", "first.FixedUpdate", "second.FixedUpdate", "late.FixedUpdate",
            "early.Update", "first.Update", "second.Update", "late.Update",
        ], journal);
    }

    [Fact]
    public void A_component_created_later_with_an_earlier_order_still_goes_first()
    {
        var journal = new List<string>();
        using var host = Hosts.Create(fixedSteps: false);
        host.CreateObject("a").AddComponent(new Probe("plain", journal));
        host.Step();
        // The plain probe is already running, so the newcomer has to be sorted in ahead of it.
        host.CreateObject("b").AddComponent(new EarlyProbe("early", journal));
        host.Step();
        journal.Clear();

        host.Step();

        Assert.Equal(["early.Update", "plain.Update"], journal);
    }
}
