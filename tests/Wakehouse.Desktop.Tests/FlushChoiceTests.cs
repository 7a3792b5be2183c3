/*
 * Feeds FlushChoice made-up frame times and checks which way it settles on. A choice runs
 * TrialFrames with flushes, then TrialFrames without, and keeps the way with the shorter median
 * for KeptFrames before trying both again. Trial must start on a trial's first frame, or its own
 * asserts fail.
 */
using Wakehouse.Desktop.Rendering;

namespace Wakehouse.Desktop.Tests;

public sealed class FlushChoiceTests
{
    [Theory]
    [InlineData(5.0, 6.0, true)] // cores to spare: the flushes let the renderer draw while the game queues
    [InlineData(6.0, 5.4, false)] // every core busy: they only cost
    public void The_way_with_the_shorter_median_frame_is_kept_until_both_are_tried_again(double flushed, double unflushed, bool kept)
    {
        var choice = new FlushChoice();
        Trial(choice, flushed, unflushed);

        Assert.Equal(1, choice.Decisions);
        Assert.Equal(kept, choice.Flush);
        // One frame short of KeptFrames, the choice must still hold; the single Record further
        // down ends the period.
        for (int i = 0; i < FlushChoice.KeptFrames - 1; i++) choice.Record(1.0);
        Assert.Equal(kept, choice.Flush);

        // the machine changes: the next trial turns the choice round
        choice.Record(1.0);
        Trial(choice, unflushed, flushed);
        Assert.Equal(2, choice.Decisions);
        Assert.Equal(!kept, choice.Flush);
    }

    [Fact]
    public void A_few_slow_frames_do_not_decide_it()
    {
        var choice = new FlushChoice();
        // Every tenth frame lifts the mean to about 8.5, which would lose to 5.5, but the median
        // stays 5.0 and wins.
        for (int i = 0; i < FlushChoice.TrialFrames; i++) choice.Record(i % 10 == 0 ? 40.0 : 5.0);
        for (int i = 0; i < FlushChoice.TrialFrames; i++) choice.Record(5.5);
        Assert.True(choice.Flush);
    }

    private static void Trial(FlushChoice choice, double flushed, double unflushed)
    {
        Assert.True(choice.Flush);
        for (int i = 0; i < FlushChoice.TrialFrames; i++) choice.Record(flushed + (i % 3) * 0.01);
        Assert.False(choice.Flush);
        for (int i = 0; i < FlushChoice.TrialFrames; i++) choice.Record(unflushed + (i % 3) * 0.01);
    }
}
