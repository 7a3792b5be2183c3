/*
 * Checks the host's clocks: scaled and unscaled time, the delta seen in fixed steps, and how fixed
 * time follows game time after long frames. Probes read the clock from inside the frame, because
 * the same properties give other values in a fixed step than in Update.
 */
namespace Wakehouse.Engine.Tests;

public sealed class GameTimeTests
{
    [Fact]
    public void Frame_time_is_scaled_game_time_holds_at_scale_zero_and_unscaled_time_goes_on()
    {
        using var host = Hosts.Create();
        host.FrameTime = 0.1f;
        host.Step(10);
        Assert.Equal(1f, host.Time.Now, 3);

        host.Time.TimeScale = 0;
        host.Step(10);
        Assert.Equal(1f, host.Time.Now, 3);
        Assert.Equal(0f, host.Time.DeltaTime);
        Assert.Equal(0.1f, host.Time.UnscaledDeltaTime);
        // Twenty frames of 0.1 s make 2 s unscaled, while game time stopped at 1 s.
        Assert.Equal(2f, host.Time.UnscaledNow, 3);

        host.Time.TimeScale = 0.5f;
        host.Step(2f);
        // The frame of 2 s counts as a third of a second before scaling, which gives about 0.167
        // instead of 1.
        Assert.Equal(1f / 3f * 0.5f, host.Time.DeltaTime, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.TimeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.FixedDeltaTime = 0);
    }

    [Fact]
    public void Inside_a_fixed_step_delta_time_is_the_fixed_step()
    {
        using var host = Hosts.Create();
        host.Time.FixedDeltaTime = 0.01f;
        var seen = new List<float>();
        var probe = host.CreateObject("body").AddComponent(new Probe("p", new List<string>()) { JournalFrames = false });
        probe.OnFixedUpdate = p => seen.Add(p.Time.DeltaTime);
        probe.OnUpdate = p => seen.Add(p.Time.DeltaTime);

        host.FrameTime = 0.025f;
        host.Step();

        // A frame of 0.025 s holds two fixed steps of 0.01 s, with 0.005 s left over; Update then
        // sees the whole frame.
        Assert.Equal([0.01f, 0.01f, 0.025f], seen);
    }

    [Fact]
    public void After_a_long_hitch_the_fixed_step_clock_keeps_pace_with_game_time()
    {
        using var host = Hosts.Create();
        host.Time.FixedDeltaTime = 0.02f;
        float lastFixedNow = 0, updateNow = 0;
        var probe = host.CreateObject("body").AddComponent(new Probe("p", new List<string>()) { JournalFrames = false });
        probe.OnFixedUpdate = p => lastFixedNow = p.Time.Now;
        probe.OnUpdate = p => updateNow = p.Time.Now;

        host.FrameTime = 0.3f;
        // These frames are far longer than a fixed step. If the fixed clock lost time in each, the
        // gap would grow over the twenty frames and still show afterwards.
        host.Step(20);
        host.FrameTime = 1f / 60f;
        host.Step(3);

        // Fixed time may trail game time by at most one step; the extra 1e-4 allows for float
        // rounding.
        Assert.InRange(updateNow - lastFixedNow, 0f, 0.02f + 1e-4f);
    }

    [Fact]
    public void A_delay_asked_for_inside_a_fixed_step_lasts_its_full_length_after_hitches()
    {
        using var host = Hosts.Create();
        host.Time.FixedDeltaTime = 0.02f;
        var bell = host.CreateObject("hint").AddComponent<Bell>();
        var zone = bell.SceneObject.AddComponent(new Probe("zone", new List<string>()) { JournalFrames = false });
        float askedAt = -1;
        host.FrameTime = 0.3f;
        host.Step(20);
        host.FrameTime = 1f / 60f;
        zone.OnFixedUpdate = p =>
        {
            // The starting value of -1 means not asked yet, so the call is made in the first fixed
            // step after the hitches and not repeated.
            if (askedAt >= 0) return;
            askedAt = host.Time.Now;
            bell.Invoke("Ring", 1f);
        };

        host.Step(120);

        Assert.Equal(1, bell.Rings);
        // A fixed clock lagging behind would make the wait too short. The upper bound leaves room
        // for the call to wait for the next frame.
        Assert.InRange(bell.RangAt - askedAt, 1f - 1e-3f, 1.05f);
    }
}
