/*
 * Plays hours of game time through `VekTimer` in a headless host and compares its text, its total
 * in whole seconds and its plain time string. The constructor puts the timer on the same object as
 * its text, under a `hud` parent that can be hidden. `Play` then advances the clock in long
 * frames, except where a test needs exact steps or the normal frame rate.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Progress;

namespace Wakehouse.Game.Tests;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other, which keeps the allocation
/// count below undisturbed by the rest of that collection.
/// </summary>
[Collection(GarbageCount.Name)]
public sealed class VekTimerTests : IDisposable
{
    private readonly HeadlessHost host = TestHost.New();
    private readonly SceneObject hud;
    private readonly Text text;
    private readonly VekTimer timer;

    public VekTimerTests()
    {
        // Long frames let a test cover hours of play in a few thousand frames.
        host.Time.MaximumDeltaTime = 3600f;
        hud = host.CreateObject("Hud");
        var obj = host.CreateObject("Timer", hud);
        text = obj.AddComponent(new Text { Content = "Time" });
        timer = obj.AddComponent<VekTimer>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Whole frames are stepped first and the rest follows as a shorter one: 3725 s makes 124
    /// frames of 30 s and one of 5 s. A `frame` above `MaximumDeltaTime` would be cut short and
    /// lose time.
    /// </summary>
    private void Play(float seconds, float frame = 30f)
    {
        for (; seconds >= frame; seconds -= frame) host.Step(frame);
        if (seconds > 0) host.Step(seconds);
    }

    [Fact]
    public void Seconds_carry_into_the_minute_in_the_frame_they_reach_sixty_and_never_show_sixty()
    {
        host.Step(59.99f);
        Assert.Equal("Time:00.00.59", text.Content);
        Assert.Equal(59, timer.totalTime);

        // 59.99 + 0.02 = 60.01, so the carry has to happen in this very frame.
        host.Step(0.02f);
        Assert.Equal("Time:00.01.00", text.Content);
        Assert.Equal(60, timer.totalTime);
        Assert.Equal("00:01:00", timer.GetTimeToString());
    }

    [Fact]
    public void Minutes_carry_into_the_hour_in_the_same_frame()
    {
        Play(59 * 60 + 30);
        Assert.Equal("Time:00.59.30", text.Content);

        host.Step(30f);
        Assert.Equal("Time:01.00.00", text.Content);
        Assert.Equal(3600, timer.totalTime);
    }

    [Theory]
    [InlineData(10, "10:00:00", "Time:10.00.00")]
    [InlineData(100, "100:00:00", "Time:100.00.00")]
    public void Long_runs_show_every_digit_of_the_hours(int hours, string plain, string shown)
    {
        Play(hours * 3600f);
        Assert.Equal(plain, timer.GetTimeToString());
        Assert.Equal(shown, text.Content);
        Assert.Equal(hours * 3600, timer.totalTime);
    }

    /// <summary>
    /// The text up to the first colon is the caption and the rest is overwritten, so `a:b:c` keeps
    /// just `a`. An empty caption still gets its colon.
    /// </summary>
    [Theory]
    [InlineData("Time", "Time:01.02.05")]
    [InlineData("", ":01.02.05")]
    [InlineData("Zeit:99.99.99", "Zeit:01.02.05")]
    [InlineData("a:b:c", "a:01.02.05")]
    public void The_caption_before_the_colon_stays(string caption, string shown)
    {
        text.Content = caption;
        Play(3725f);
        Assert.Equal(shown, text.Content);
    }

    [Fact]
    public void A_caption_changed_during_the_run_is_kept_from_then_on()
    {
        Play(5f);
        text.Content = "Tiempo";
        // The frame is too short to reach a new second, yet the new caption has to get its time
        // back.
        host.Step(1f / 60f);
        Assert.Equal("Tiempo:00.00.05", text.Content);
    }

    [Fact]
    public void Paused_or_hidden_time_adds_nothing()
    {
        Play(10f);
        host.Time.TimeScale = 0f;
        Play(600f);
        Assert.Equal(10, timer.totalTime);

        host.Time.TimeScale = 1f;
        // Hiding the parent stops the timer as well, although its own object is not switched off.
        hud.SetActive(false);
        Play(600f);
        Assert.Equal(10, timer.totalTime);
        Assert.Equal("Time:00.00.10", text.Content);
    }

    [Fact]
    public void Frames_allocate_nothing_even_those_that_show_a_new_second_or_minute()
    {
        host.Time.MaximumDeltaTime = 1f / 3f;
        // One frame runs before the count starts, so that first-use costs stay out of it.
        host.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) timer.UpdateTimerUI();
        // across the minute, at the frame rate the game runs
        for (int i = 0; i < 61 * 60; i++) host.Step(1f / 60f);
        // With the frame before the count, 3661 frames of 1/60 s make just over 61 s, so the loop
        // passes many new seconds and one new minute.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Time:00.01.01", text.Content);
    }
}
