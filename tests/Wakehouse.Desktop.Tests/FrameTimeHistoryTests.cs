/*
 * Checks the ring of recent frame times and the figures drawn from it. Add puts a frame in,
 * Summarize walks back from the newest frame through a window of seconds, and PerformanceReadout
 * turns the result into text. The expected values are worked out by hand from the frames each test
 * adds.
 */
using Wakehouse.Desktop.Diagnostics;

namespace Wakehouse.Desktop.Tests;

public sealed class FrameTimeHistoryTests
{
    [Fact]
    public void The_history_keeps_the_newest_frames_oldest_first_once_it_wraps()
    {
        // Six frames go into four slots, so 0.01 and 0.02 are overwritten and index 0 becomes
        // 0.03, the oldest left.
        var history = new FrameTimeHistory(4);
        for (int i = 1; i <= 6; i++) history.Add(i / 100f);

        Assert.Equal(4, history.Count);
        Assert.Equal([0.03f, 0.04f, 0.05f, 0.06f], Enumerable.Range(0, history.Count).Select(i => history[i]));
        Assert.Equal(0.06f, history.Latest);
        Assert.Equal(0.06f, history.Longest());
        Assert.Throws<ArgumentOutOfRangeException>(() => history[4]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.016f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_without_a_real_length_is_left_out(float seconds)
    {
        var history = new FrameTimeHistory();
        history.Add(0.016f);
        history.Add(seconds);

        Assert.Equal(1, history.Count);
        // One frame of 0.016 s gives 1 / 0.016 = 62.5; a rejected frame that still counted would
        // change the rate.
        history.Summarize(1f, out float fps, out _, out _);
        Assert.Equal(62.5f, fps, 3);
    }

    [Fact]
    public void The_summary_reads_only_the_last_second_of_frames()
    {
        var history = new FrameTimeHistory();
        for (int i = 0; i < 120; i++) history.Add(0.1f);
        // Fifty frames of 0.02 s fill the one-second window exactly, so none of the 0.1 s frames
        // may enter the average or the longest.
        for (int i = 0; i < 50; i++) history.Add(0.02f);

        history.Summarize(1f, out float fps, out float average, out float longest);

        Assert.Equal(50f, fps, 2);
        Assert.Equal(0.02f, average, 5);
        Assert.Equal(0.02f, longest, 5);

        history.Add(0.25f);
        history.Summarize(1f, out fps, out average, out longest);
        Assert.Equal(0.25f, longest, 5);
        // The long frame and the 37 short ones before it fill the second (0.99 s).
        Assert.Equal(38 / 0.99f, fps, 1);
    }

    [Fact]
    public void A_first_frame_longer_than_the_window_is_still_the_summary()
    {
        var history = new FrameTimeHistory();
        history.Summarize(1f, out float fps, out float average, out float longest);
        Assert.Equal((0f, 0f, 0f), (fps, average, longest));

        // The newest frame counts even when it alone overruns the window: 1 / 2.5 = 0.4 frames a
        // second.
        history.Add(2.5f);
        history.Summarize(1f, out fps, out average, out longest);
        Assert.Equal((0.4f, 2.5f, 2.5f), (fps, average, longest));
    }

    [Fact]
    public void The_readout_writes_its_numbers_in_place_without_garbage()
    {
        var history = new FrameTimeHistory();
        var readout = new PerformanceReadout();
        for (int i = 0; i < 59; i++) history.Add(1f / 60f);
        // One long frame among those of 16.67 ms lifts the average to 16.9 ms and lowers the rate
        // to about 59.2.
        history.Add(0.0305f);
        readout.Update(history);
        Assert.Equal("FPS 59", readout.Rate.ToString());
        Assert.Equal("16.9 ms   max 30.5 ms", readout.Times.ToString());

        // The Update above has already run once, so first-use costs stay out of the count. The
        // times differ each round, so the text really is rewritten.
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                history.Add(0.01f + i * 0.0001f);
                readout.Update(history);
            }
        }));
    }
}
