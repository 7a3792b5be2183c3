/*
 * Checks that a Timeline drives transforms, active flags, values and callbacks from one clock, and
 * that it starts, loops and stops as told. Most of the playback tests use Fixture, which wires one
 * timeline to several targets and counts its events and stops; the others build a bare timeline
 * with just the events they need. The first frame after Play stays at time 0, so a test that needs
 * an exact time steps once before it counts seconds. After that the time grows by 1/16 s a frame,
 * unless the time scale changes it.
 */
using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Rendering;
using static Wakehouse.Engine.Tests.Animation.AnimationTestKit;

namespace Wakehouse.Engine.Tests.Animation;

public class TimelineTests
{
    /// <summary>
    /// Holds a 2 s timeline with each kind of track used here. The tests compare against these key
    /// times and values, so changing a key means recalculating their expected numbers.
    /// </summary>
    private sealed class Fixture
    {
        public Fixture(HeadlessHost host)
        {
            var director = host.CreateObject("Fixture");
            Plank = host.CreateObject("Plank");
            Spark = host.CreateObject("Spark");
            // Spark starts switched off so that the key at 0.5 s makes a visible change.
            Spark.SetActive(false);
            Lamp = host.CreateObject("Lamp").AddComponent<Light>();
            Timeline = director.AddComponent<Timeline>();
            Timeline.AddTransformTrack(Plank).Position(0, 0, 0, 0).Position(1, 2, 0, 0).Euler(0, 0, 0, 0).Euler(1, 0, 90, 0);
            Timeline.AddActiveTrack(Spark).At(0.5f, true).At(1.5f, false);
            Timeline.AddFloatTrack(v => Lamp.Intensity = v).Key(0, 1).Key(2, 0);
            Timeline.AddColorTrack(c => Lamp.Color = c).Key(0, Color.White).Key(2, Color.Red);
            // The event time is a whole number of frames, 12/16 s, so a test can stop exactly one
            // frame before it.
            Timeline.AddEvent(0.75f, () => Creaks++);
            Timeline.Stopped += _ => StoppedCount++;
        }

        public SceneObject Plank { get; }
        public SceneObject Spark { get; }
        public Light Lamp { get; }
        public Timeline Timeline { get; }
        public int Creaks { get; private set; }
        public int StoppedCount { get; private set; }
    }

    [Fact]
    public void Tracks_apply_their_keys_as_the_timeline_plays()
    {
        using var host = NewHost();
        var f = new Fixture(host);
        // Nobody sets the duration here; it comes from the latest key, at 2 s.
        Assert.Equal(2f, f.Timeline.Duration);

        f.Timeline.Play();
        Assert.True(f.Timeline.IsPlaying);
        // These hold straight after Play, before the host has made a step.
        Assert.Equal(1f, f.Lamp.Intensity);
        Assert.False(f.Spark.ActiveSelf);

        // The first frame applies time 0 and does not advance, so the half second that follows
        // ends at exactly 0.5.
        host.Step();
        Assert.Equal(0f, f.Timeline.CurrentTime);
        host.StepSeconds(0.5);

        Assert.Equal(0.5f, f.Timeline.CurrentTime, 0.0001f);
        // A quarter of the way through the 2 s tracks the intensity and the green channel have
        // gone from 1 to 0.75. Plank's keys span only 1 s, so it is halfway: x 1 and 45 degrees.
        Assert.Equal(new Vector3(1, 0, 0), f.Plank.Transform.LocalPosition);
        Assert.Equal(45f, Angle(Quaternion.Identity, f.Plank.Transform.LocalRotation), 0.05f);
        Assert.True(f.Spark.ActiveSelf);
        Assert.Equal(0.75f, f.Lamp.Intensity, 0.0001f);
        Assert.Equal(0.75f, f.Lamp.Color.G, 0.0001f);

        // At 1.5 s Spark's second key has switched it off, and Plank keeps the value of its last
        // key, passed at 1 s.
        host.StepSeconds(1);
        Assert.False(f.Spark.ActiveSelf);
        Assert.Equal(new Vector3(2, 0, 0), f.Plank.Transform.LocalPosition);
    }

    [Fact]
    public void An_event_fires_once_at_its_time_and_the_end_stops_the_timeline_once()
    {
        using var host = NewHost();
        var f = new Fixture(host);
        f.Timeline.Play();
        host.Step();

        // Eleven frames reach 0.6875, one short of the event at 0.75; the next frame lands on it
        // and must fire it.
        host.StepSeconds(0.6875);
        Assert.Equal(0, f.Creaks);
        host.Step();
        Assert.Equal(1, f.Creaks);

        // Nineteen more frames give 1.9375, still playing. One more reaches 2, where the last
        // values are applied and the timeline stops.
        host.StepSeconds(1.1875);
        Assert.True(f.Timeline.IsPlaying);
        host.Step();

        Assert.False(f.Timeline.IsPlaying);
        Assert.Equal(1, f.StoppedCount);
        Assert.Equal(2f, f.Timeline.CurrentTime);
        Assert.Equal(0f, f.Lamp.Intensity);

        host.StepSeconds(3);
        Assert.Equal(1, f.Creaks);
        Assert.Equal(1, f.StoppedCount);

        // Playing again starts from 0 and arms the event anew, so the count goes from 1 to 2.
        f.Timeline.Play();
        host.StepSeconds(1);
        Assert.Equal(2, f.Creaks);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_timeline()
    {
        using var host = NewHost();
        var f = new Fixture(host);
        f.Timeline.Play();
        host.Step();
        host.StepSeconds(0.5);

        host.Time.TimeScale = 0;
        // Five seconds of frames at scale zero must add nothing to the time, or the event at 0.75
        // would have fired.
        host.StepSeconds(5);

        Assert.Equal(0.5f, f.Timeline.CurrentTime, 0.0001f);
        Assert.Equal(0, f.Creaks);
        Assert.True(f.Timeline.IsPlaying);

        host.Time.TimeScale = 1;
        // Continues from 0.5 to exactly 0.75, where the event is due.
        host.StepSeconds(0.25);
        Assert.Equal(1, f.Creaks);
    }

    [Fact]
    public void Stopping_or_switching_off_ends_the_play_where_it_is()
    {
        using var host = NewHost();
        var f = new Fixture(host);
        f.Timeline.Play();
        host.StepSeconds(0.5);

        // Switching the object off counts as a stop and raises Stopped at once, without waiting
        // for a frame.
        f.Timeline.SceneObject.SetActive(false);

        Assert.False(f.Timeline.IsPlaying);
        Assert.Equal(1, f.StoppedCount);
        var held = f.Plank.Transform.LocalPosition;
        host.StepSeconds(1);
        Assert.Equal(held, f.Plank.Transform.LocalPosition);
        Assert.Equal(0, f.Creaks);
        // Stopping a timeline that has already stopped must not raise Stopped a second time.
        f.Timeline.Stop();
        Assert.Equal(1, f.StoppedCount);
    }

    [Fact]
    public void A_looping_timeline_makes_its_events_again_each_time_round()
    {
        using var host = NewHost();
        var director = host.CreateObject("Menu");
        var timeline = director.AddComponent<Timeline>();
        int ticks = 0;
        timeline.AddEvent(0.25f, () => ticks++);
        // The only event is at 0.25, so the length of a round is set by hand.
        timeline.Duration = 1;
        timeline.Loop = true;
        timeline.PlayOnEnable = true;
        // PlayOnEnable was set after the component had been added, so the object is switched off
        // and on to enable it again.
        director.SetActive(false);
        director.SetActive(true);

        // This is 49 frames: one held at 0 and 48 that advance, 3 s in all. The event comes round
        // at 0.25, 1.25 and 2.25, so three ticks.
        host.StepSeconds(3.0625);

        Assert.Equal(3, ticks);
        Assert.True(timeline.IsPlaying);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_timeline_plays_on()
    {
        using var host = NewHost();
        var timeline = host.CreateObject("Fixture").AddComponent<Timeline>();
        int later = 0;
        timeline.AddEvent(0.25f, () => throw new InvalidOperationException("no sound"));
        timeline.AddEvent(0.5f, () => later++);
        timeline.Play();

        host.StepSeconds(1);

        // The exception must not escape the step or end the play: the event at 0.5 still runs, and
        // the host counts and logs one failure.
        Assert.Equal(1, later);
        Assert.Equal(1, host.ComponentExceptions);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no sound"));
    }

    [Fact]
    public void A_callback_may_stop_the_timeline_and_later_events_wait_for_the_next_play()
    {
        using var host = NewHost();
        var timeline = host.CreateObject("Fixture").AddComponent<Timeline>();
        int later = 0;
        // Both events fall due in the same frame. The first one stops the timeline, so the second
        // must be skipped although its time has come.
        timeline.AddEvent(0.25f, () => timeline.Stop());
        timeline.AddEvent(0.25f, () => later++);
        timeline.Play();

        host.StepSeconds(1);

        Assert.False(timeline.IsPlaying);
        Assert.Equal(0, later);
        // The timeline has stopped by now, so it is played again first: events can be added while
        // it is at rest, but not while it runs.
        Assert.Throws<InvalidOperationException>(() => { timeline.Play(); timeline.AddEvent(2, () => { }); });
    }
}
