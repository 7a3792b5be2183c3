/*
 * Checks delayed calls by operation name: when they run, how the time scale stretches them, and
 * what drops them. Bell counts how often it was rung, and the tests step the host to just before
 * and just after the due time.
 */
namespace Wakehouse.Engine.Tests;

public sealed class InvokeTests
{
    [Fact]
    public void A_named_operation_runs_once_after_its_delay_of_game_time()
    {
        using var host = Hosts.Create();
        var bell = host.CreateObject("bell").AddComponent<Bell>();

        bell.Invoke("Ring", 0.5f);
        // Frames last 1/60 s, so 29 of them make 0.483 s and 31 make 0.517 s. The frame at exactly
        // 0.5 s is avoided, as rounding could tip it either way.
        host.Step(29);
        Assert.Equal(0, bell.Rings);
        host.Step(2);
        Assert.Equal(1, bell.Rings);
        host.Step(60);
        Assert.Equal(1, bell.Rings);
    }

    [Fact]
    public void A_zero_delay_called_during_a_frame_runs_in_the_next_frame()
    {
        using var host = Hosts.Create();
        var bell = host.CreateObject("bell").AddComponent<Bell>();
        var caller = bell.SceneObject.AddComponent(new Probe("caller", new List<string>()));
        // Called in the first frame alone, so the ring expected in the second has one possible
        // cause.
        caller.OnUpdate = p => { if (p.Updates == 1) bell.Invoke("Ring", 0); };

        host.Step();
        Assert.Equal(0, bell.Rings);
        host.Step();
        Assert.Equal(1, bell.Rings);
    }

    [Fact]
    public void The_delay_follows_the_time_scale()
    {
        using var host = Hosts.Create();
        var bell = host.CreateObject("bell").AddComponent<Bell>();
        bell.Invoke("Ring", 0.5f);

        host.Time.TimeScale = 0;
        // Ten seconds of frames pass, but at scale zero no game time does, so the call stays
        // pending.
        host.Step(600);
        Assert.Equal(0, bell.Rings);

        host.Time.TimeScale = 0.5f;
        // At half speed 59 frames make 0.492 s of game time, and 61 make 0.508 s.
        host.Step(59);
        Assert.Equal(0, bell.Rings);
        host.Step(2);
        Assert.Equal(1, bell.Rings);
    }

    [Fact]
    public void CancelInvoke_and_destruction_drop_the_pending_calls()
    {
        using var host = Hosts.Create();
        var cancelled = host.CreateObject("a").AddComponent<Bell>();
        var destroyed = host.CreateObject("b").AddComponent<Bell>();
        cancelled.Invoke("Ring", 0.1f);
        destroyed.Invoke("Ring", 0.1f);

        cancelled.CancelInvoke();
        destroyed.SceneObject.Destroy();
        // Half a second, well past the delay of 0.1 s, so a call still pending would have run.
        host.Step(30);

        Assert.Equal(0, cancelled.Rings);
        Assert.Equal(0, destroyed.Rings);
    }

    [Fact]
    public void An_unknown_operation_is_logged_and_nothing_is_scheduled()
    {
        using var host = Hosts.Create();
        var bell = host.CreateObject("bell").AddComponent<Bell>();

        bell.Invoke("Chime", 0);
        host.Step(2);

        // The error names the component's type and the operation, and the frames that follow add
        // no second one.
        Assert.Equal(["Bell has no operation named 'Chime' to invoke"], host.Log.Errors());
    }
}
