using Wakehouse.Engine.Audio;

namespace Wakehouse.Game.Audio;

/// <summary>The pieces the house's sounds are made of: knocks, clicks, creaks, clangs and voices.</summary>
internal static class SoundParts
{
    public const int Rate = SoundSynth.SampleRate;

    /// <summary>Takes out rumble below hearing, softens the edges so nothing clicks, and sets the loudness.</summary>
    public static float[] Finish(float[] samples, float peak)
    {
        SoundSynth.Filter(samples, Biquad.HighPass(35f, 0.7f, Rate));
        SoundSynth.ApplyAttackRelease(samples, 0.002f, 0.012f, Rate);
        SoundSynth.Normalize(samples, peak);
        return samples;
    }

    /// <summary>A short burst of noise through a band: the raw strike that bodies ring from.</summary>
    public static void Burst(Span<float> dst, float seconds, float hz, float q, float amplitude, ref SynthRandom random)
    {
        int n = Math.Min(dst.Length, SoundSynth.SampleCount(seconds, Rate));
        if (n == 0) return;
        var filter = Biquad.BandPass(hz, q, Rate);
        for (int i = 0; i < n; i++)
        {
            float env = 1f - (float)i / n;
            dst[i] += amplitude * filter.Process(random.NextSigned()) * env * env;
        }
    }

    /// <summary>A puff of noise under a low-pass that dies away: a heel set down, a slap, a soft body landing.</summary>
    public static void Thump(Span<float> dst, float seconds, float amplitude, float cutoffHz, float decay, ref SynthRandom random)
    {
        var thump = SoundSynth.Buffer(seconds);
        SoundSynth.AddNoise(thump, amplitude, ref random);
        SoundSynth.Filter(thump, Biquad.LowPass(cutoffHz, 0.7f, Rate));
        SoundSynth.ApplyDecay(thump, decay);
        SoundSynth.Mix(dst, thump);
    }

    /// <summary>A dull knock of wood: a falling low tone under a band of noise ringing from a few body modes.</summary>
    public static void Knock(Span<float> dst, float bodyHz, float amplitude, float decay, ref SynthRandom random)
    {
        var thud = Slice(dst, decay * 6);
        var tone = new float[thud.Length];
        SoundSynth.AddTone(tone, Waveform.Sine, bodyHz * 0.9f, bodyHz * 0.55f, amplitude);
        SoundSynth.ApplyDecay(tone, decay, Rate);
        SoundSynth.Mix(thud, tone);

        var strike = new float[thud.Length];
        Burst(strike, 0.006f, bodyHz * 4f, 0.8f, 1f, ref random);
        SoundSynth.AddResonances(thud, strike, [bodyHz * 1.9f, bodyHz * 4.3f, bodyHz * 7.1f], [amplitude * 2.5f, amplitude * 1.6f, amplitude * 0.8f], 9f, Rate);
    }

    /// <summary>A small hard click: a latch, a key of a keypad, a heel on a nail.</summary>
    public static void Click(Span<float> dst, float hz, float amplitude, ref SynthRandom random)
    {
        Burst(dst, 0.004f, hz, 1.5f, amplitude * 2f, ref random);
        SoundSynth.AddPartial(dst, hz, amplitude * 0.5f, 0.012f, Rate);
        SoundSynth.AddPartial(dst, hz * 1.53f, amplitude * 0.3f, 0.008f, Rate);
    }

    /// <summary>Struck metal or glass: inharmonic partials, each ringing out at its own rate.</summary>
    public static void Ring(Span<float> dst, ReadOnlySpan<float> hz, ReadOnlySpan<float> amplitudes, ReadOnlySpan<float> decays, float level, ref SynthRandom random)
    {
        for (int k = 0; k < hz.Length; k++) SoundSynth.AddPartial(dst, hz[k], amplitudes[k] * level, decays[k], Rate);
        Burst(dst, 0.003f, hz[hz.Length - 1], 1f, level * 0.8f, ref random);
    }

    /// <summary>
    /// Stick-slip friction of a hinge or a board: a train of clicks whose rate moves through the given points,
    /// ringing through the body's resonances and swelling in and out.
    /// </summary>
    public static void Creak(Span<float> dst, ReadOnlySpan<float> rates, ReadOnlySpan<float> bodyHz, float amplitude, float q, ref SynthRandom random)
    {
        var pulses = new float[dst.Length];
        int segments = rates.Length - 1;
        for (int s = 0; s < segments; s++)
        {
            int a = dst.Length * s / segments;
            int b = dst.Length * (s + 1) / segments;
            SoundSynth.AddPulseTrain(pulses.AsSpan(a, b - a), rates[s], rates[s + 1], 1f, 4.3f, 0.18f, 0.35f, ref random, Rate);
        }
        var body = new float[dst.Length];
        Span<float> gains = stackalloc float[bodyHz.Length];
        for (int k = 0; k < gains.Length; k++) gains[k] = 1f / (1 + k * 0.6f);
        SoundSynth.AddResonances(body, pulses, bodyHz, gains, q, Rate);
        SoundSynth.ApplySwell(body, 0.6f);
        SoundSynth.Normalize(body, amplitude);
        SoundSynth.Mix(dst, body);
    }

    /// <summary>
    /// A throat: a buzzing source gliding through the given pitches, shaped by the vowel's formants, with
    /// breath and a rasping flutter on top.
    /// </summary>
    public static void Voice(Span<float> dst, ReadOnlySpan<float> pitches, ReadOnlySpan<float> formants, float breath, float rasp, float raspHz, float amplitude, ref SynthRandom random)
    {
        var source = new float[dst.Length];
        int segments = pitches.Length - 1;
        for (int s = 0; s < segments; s++)
        {
            int a = dst.Length * s / segments;
            int b = dst.Length * (s + 1) / segments;
            SoundSynth.AddTone(source.AsSpan(a, b - a), Waveform.Saw, pitches[s], pitches[s + 1], 1f, 5.2f, 0.025f, Rate);
            // A voice an octave under itself: the rattle of a throat that no longer works properly.
            SoundSynth.AddTone(source.AsSpan(a, b - a), Waveform.Saw, pitches[s] * 0.5f, pitches[s + 1] * 0.5f, 0.35f, 3.1f, 0.03f, Rate);
        }
        // Irregular pulses make a sick, broken voice instead of a synth.
        for (int i = 0; i < source.Length; i++) source[i] *= 1f + 0.35f * random.NextSigned();
        SoundSynth.Filter(source, Biquad.LowPass(3200f, 0.7f, Rate));
        SoundSynth.AddNoise(source, breath, ref random);

        var shaped = new float[dst.Length];
        Span<float> gains = stackalloc float[formants.Length];
        for (int k = 0; k < gains.Length; k++) gains[k] = 1f / (1 + k * 1.2f);
        SoundSynth.AddResonances(shaped, source, formants, gains, 7f, Rate);
        SoundSynth.ApplyTremolo(shaped, raspHz, rasp, Rate);
        SoundSynth.Normalize(shaped, 1f);
        SoundSynth.Saturate(shaped, 2.2f);
        SoundSynth.ApplySwell(shaped, 0.7f);
        SoundSynth.ApplyAttackRelease(shaped, 0.08f, dst.Length * 0.2f / Rate, Rate);
        SoundSynth.Normalize(shaped, amplitude);
        SoundSynth.Mix(dst, shaped);
    }

    /// <summary>The part of a span from <paramref name="at"/> seconds on.</summary>
    public static Span<float> From(Span<float> dst, float at)
    {
        int start = Math.Min(dst.Length, SoundSynth.SampleCount(at, Rate));
        return dst[start..];
    }

    /// <summary>The first <paramref name="seconds"/> of a span.</summary>
    public static Span<float> Slice(Span<float> dst, float seconds) => dst[..Math.Min(dst.Length, SoundSynth.SampleCount(seconds, Rate))];
}
