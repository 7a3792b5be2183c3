/*
 * Follows the experience notice as it fades in and out, by stepping a headless host through time
 * and reading the text's alpha. `Notice` builds the text with its fader and steps one frame, so
 * start-up is over before a test begins. Each fade runs as a sequence on the host, which is why
 * the tests also count the running sequences.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Progress;

namespace Wakehouse.Game.Tests;

public sealed class TextFaderTests
{
    private static (HeadlessHost host, TextFader fader, Text text) Notice()
    {
        var host = TestHost.New();
        var obj = host.CreateObject("ExpNotice");
        var text = obj.AddComponent(new Text { Color = new Color(1f, 0.8f, 0.2f) });
        var fader = obj.AddComponent<TextFader>();
        host.Step();
        return (host, fader, text);
    }

    [Fact]
    public void An_award_from_the_profile_fades_the_notice_in_and_out_over_two_seconds()
    {
        var (host, fader, text) = Notice();
        using var _ = host;
        Assert.Equal(0f, text.Color.A);
        var profile = new PlayerProfile { infoText = fader };
        host.CreateObject("PlayerProfile").AddComponent(profile);
        host.Step();

        profile.AddExp(10);

        Assert.Equal("+10 EXP", text.Content);
        host.StepSeconds(0.5f);
        // The fade-in takes about a second, so alpha is near 0.5 here, near its peak at 1.1 s and
        // gone at 2.2 s. Ranges allow for whole frames.
        Assert.InRange(text.Color.A, 0.4f, 0.6f);
        host.StepSeconds(0.6f);
        Assert.True(text.Color.A > 0.8f);
        host.StepSeconds(1.1f);
        Assert.True(text.Color.A <= 0f);
        Assert.Equal(0, host.RunningSequences);
        // Alpha is the one part that changes; the colour keeps its red, green and blue.
        Assert.Equal(new Color(1f, 0.8f, 0.2f, text.Color.A), text.Color);
    }

    [Fact]
    public void The_pause_holds_the_notice_where_it_is()
    {
        var (host, fader, text) = Notice();
        using var _ = host;
        fader.Fade(50);
        host.StepSeconds(0.5f);
        float alpha = text.Color.A;

        host.Time.TimeScale = 0f;
        // Three seconds would outlast the whole fade if it ignored the time scale.
        host.StepSeconds(3f);

        Assert.Equal(alpha, text.Color.A);
        Assert.Equal("+50 EXP", text.Content);
    }

    [Fact]
    public void A_second_award_mid_fade_replaces_the_text_runs_alongside_and_still_vanishes()
    {
        var (host, fader, text) = Notice();
        using var _ = host;
        fader.Fade(10);
        host.StepSeconds(0.5f);

        fader.Fade(50);

        Assert.Equal("+50 EXP", text.Content);
        // The first fade is not stopped, so two sequences write the same alpha until both have
        // ended.
        Assert.Equal(2, host.RunningSequences);
        host.StepSeconds(2.5f);
        Assert.True(text.Color.A <= 0f);
        Assert.Equal(0, host.RunningSequences);
    }
}
