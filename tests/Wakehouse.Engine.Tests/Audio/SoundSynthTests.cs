/*
 * Feeds generated sample buffers through the synthesizer and checks measurable results: edge
 * levels, phase drift, loudness ratio, loop length and the seam. The signals are computed here, so
 * no sound files are needed.
 */
using Wakehouse.Engine.Audio;

namespace Wakehouse.Engine.Tests.Audio;

public sealed class SoundSynthTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.6f)]
    [InlineData(2f)]
    public void A_swell_rises_from_silence_and_falls_back_to_it(float sharpness)
    {
        var s = Enumerable.Repeat(1f, 1001).ToArray();
        SoundSynth.ApplySwell(s, sharpness);
        Assert.True(s[0] < 1e-3f);
        Assert.True(s[^1] < 1e-3f);
        // With 1001 samples, index 500 is the exact middle, where the swell must leave the input
        // at full level for every sharpness.
        Assert.Equal(1f, s[500], 3);
    }

    [Fact]
    public void A_phasor_stays_on_the_sine_over_a_long_clip()
    {
        var p = new Phasor(440, 22050, 0.3);
        double worst = 0;
        // Twenty seconds of samples, so a small error made at each step has time to add up.
        for (int i = 0; i < 22050 * 20; i++)
            worst = Math.Max(worst, Math.Abs(p.Next() - Math.Sin(0.3 + 2 * Math.PI * 440 * i / 22050)));
        Assert.True(worst < 1e-6, $"drifted by {worst}");
    }

    [Theory]
    [InlineData(100f, 0.9f, 1.1f)]
    [InlineData(5000f, 0f, 0.1f)]
    public void A_low_pass_keeps_low_tones_and_removes_high_ones(float hz, float minRatio, float maxRatio)
    {
        var s = SoundSynth.Buffer(0.5f);
        SoundSynth.AddTone(s, Waveform.Sine, hz, hz, 1f);
        float before = SoundSynth.Rms(s);
        SoundSynth.Filter(s, Biquad.LowPass(500f, 0.7f, SoundSynth.SampleRate));
        // The first 2000 samples are left out because the filter starts from rest and needs time
        // to settle.
        Assert.InRange(SoundSynth.Rms(s.AsSpan(2000)) / before, minRatio, maxRatio);
    }

    [Fact]
    public void A_loop_is_shorter_by_its_crossfade_and_its_end_leads_into_its_start()
    {
        var material = SoundSynth.Buffer(2f);
        SoundSynth.AddTone(material, Waveform.Sine, 3f, 3f, 1f); // a slow wave, far from its start value at 1.5 s
        var loop = SoundSynth.MakeLoop(material, 0.5f);

        Assert.Equal(SoundSynth.SampleCount(1.5f), loop.Length);
        float step = MathF.Abs(loop[1] - loop[0]);
        // The seam from last sample to first may jump by about three ordinary sample steps; a
        // bigger jump would be heard as a click.
        Assert.True(MathF.Abs(loop[0] - loop[^1]) < 3 * step + 1e-4f);
    }
}
