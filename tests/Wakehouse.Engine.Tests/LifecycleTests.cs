/*
 * Checks which lifecycle calls a component gets, in what order and how often: on creation, while
 * switched off and on, when added in mid-frame, and when a neighbour throws. Probes write their
 * calls to the journal as "name.Call". With JournalFrames off, Update and FixedUpdate are left out
 * of it but still counted. Several tests turn fixed steps off so that the journal does not depend
 * on how they fall.
 */
namespace Wakehouse.Engine.Tests;

public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with an
    /// empty journal.
    /// </summary>
    private readonly List<string> journal = new();

    [Fact]
    public void A_component_wakes_enables_and_starts_before_its_first_frame()
    {
        using var host = Hosts.Create();
        var obj = host.CreateObject("door");
        obj.AddComponent(new Probe("p", journal));

        // Awake and OnEnable run within AddComponent, before any frame; Start waits for the first
        // Step.
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        host.Step();
        // There is no FixedUpdate, because a frame of 1/60 s is shorter than a fixed step.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], journal);
    }

    [Fact]
    public void Update_runs_once_per_frame_and_fixed_update_once_per_fixed_step()
    {
        using var host = Hosts.Create();
        host.Time.FixedDeltaTime = 0.02f;
        var probe = host.CreateObject("clock").AddComponent(new Probe("p", journal) { JournalFrames = false });

        host.Step(60);

        Assert.Equal(60, probe.Updates);
        // Sixty frames make one second, which holds 50 steps of 0.02 s. Rounding may leave the
        // last one just short of due, so 49 is accepted too.
        Assert.InRange(probe.FixedUpdates, 49, 50);
    }

    [Fact]
    public void Start_runs_before_the_first_fixed_step()
    {
        using var host = Hosts.Create();
        // Long enough for two fixed steps in the first frame, so Start has to come before both.
        host.FrameTime = 0.05f;
        host.CreateObject("body").AddComponent(new Probe("p", journal));

        host.Step();

        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.FixedUpdate", "p.Update"], journal);
    }

    [Fact]
    public void An_object_built_inactive_wakes_only_when_it_is_switched_on()
    {
        using var host = Hosts.Create(fixedSteps: false);
        var obj = host.CreateObject("enemy");
        // Switched off before the component is added; in the other order Awake would run at once.
        obj.SetActive(false);
        var probe = obj.AddComponent(new Probe("p", journal));

        host.Step(3);
        Assert.Empty(journal);

        obj.SetActive(true);
        host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], journal);
        Assert.Equal(1, probe.Updates);
    }

    /// <summary>
    /// The three levels at which a component can be switched off; the expected calls are the same
    /// for each.
    /// </summary>
    public enum SwitchOff { Component, Object, Parent }

    [Theory]
    [InlineData(SwitchOff.Component)]
    [InlineData(SwitchOff.Object)]
    [InlineData(SwitchOff.Parent)]
    public void Switching_off_disables_the_component_and_switching_on_enables_it_without_a_second_start(SwitchOff how)
    {
        using var host = Hosts.Create(fixedSteps: false);
        var parent = host.CreateObject("house");
        var obj = host.CreateObject("lamp", parent);
        var probe = obj.AddComponent(new Probe("p", journal));
        host.Step();
        journal.Clear();

        Set(false);
        host.Step(2);
        // Two frames pass while it is off, yet OnDisable comes once and no Update runs.
        Assert.Equal(["p.OnDisable"], journal);
        Assert.False(probe.IsActiveAndEnabled);

        journal.Clear();
        Set(true);
        host.Step();
        // Switching on again brings back OnEnable and Update, but neither Awake nor Start.
        Assert.Equal(["p.OnEnable", "p.Update"], journal);

        void Set(bool on)
        {
            switch (how)
            {
                case SwitchOff.Component: probe.Enabled = on; break;
                case SwitchOff.Object: obj.SetActive(on); break;
                case SwitchOff.Parent: parent.SetActive(on); break;
            }
        }
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_at_the_next_frame_before_its_update()
    {
        using var host = Hosts.Create(fixedSteps: false);
        var spawner = host.CreateObject("spawner").AddComponent(new Probe("s", journal) { JournalFrames = false });
        spawner.OnUpdate = s =>
        {
            if (s.Updates == 1) host.CreateObject("spawned").AddComponent(new Probe("n", journal));
        };
        host.Step();
        // The new component wakes inside the spawner's Update, but its Start and first Update are
        // left to the next frame.
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "n.Awake", "n.OnEnable"], journal);

        host.Step();
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "n.Awake", "n.OnEnable", "n.Start", "n.Update"], journal);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_others_keep_running()
    {
        using var host = Hosts.Create();
        var bad = host.CreateObject("broken").AddComponent(new Probe("bad", journal) { JournalFrames = false });
        bad.OnUpdate = _ => throw new InvalidOperationException("no waypoints");
        // Created after the failing one and with the same order, so it updates later in the same
        // frame and would be skipped if the exception ended the frame.
        var good = host.CreateObject("fine").AddComponent(new Probe("good", journal) { JournalFrames = false });

        host.Step(2);

        Assert.Equal(2, good.Updates);
        // One exception in each of two frames: a component that fails is not switched off but
        // called again, and each failure is logged.
        Assert.Equal(2, host.ComponentExceptions);
        Assert.Equal(
            ["Probe on 'broken' failed: InvalidOperationException: no waypoints", "Probe on 'broken' failed: InvalidOperationException: no waypoints"],
            host.Log.Errors());
    }
}
