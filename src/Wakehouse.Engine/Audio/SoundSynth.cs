namespace Wakehouse.Engine.Audio;

/// <summary>
/// Small building blocks for making sound clips in code: oscillators, noise, pulse trains, envelopes and
/// mixing. Generators add into a span, so a clip is built by slicing a buffer at the moments things happen.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public static int SampleCount(float seconds, int sampleRate = SampleRate) => Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    public static float[] Buffer(float seconds, int sampleRate = SampleRate) => new float[SampleCount(seconds, sampleRate)];

    /// <summary>The part of a buffer from <paramref name="atSeconds"/> lasting <paramref name="seconds"/>, cut at the buffer's end.</summary>
    public static Span<float> At(float[] buffer, float atSeconds, float seconds = float.PositiveInfinity, int sampleRate = SampleRate)
    {
        int start = Math.Min(buffer.Length, SampleCount(atSeconds, sampleRate));
        int length = float.IsPositiveInfinity(seconds) ? buffer.Length - start : Math.Min(buffer.Length - start, SampleCount(seconds, sampleRate));
        return buffer.AsSpan(start, length);
    }

    public static float Oscillator(Waveform waveform, double phase)
    {
        double p = phase - Math.Floor(phase);
        return waveform switch
        {
            Waveform.Sine => MathF.Sin((float)(p * 2 * Math.PI)),
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Waveform.Saw => (float)(2 * p - 1),
            _ => p < 0.5 ? 1f : -1f,
        };
    }

    /// <summary>A tone gliding exponentially from one pitch to another over the span, with optional vibrato.</summary>
    public static void AddTone(Span<float> dst, Waveform waveform, float fromHz, float toHz, float amplitude,
        float vibratoHz = 0, float vibratoDepth = 0, int sampleRate = SampleRate)
    {
        if (dst.Length == 0) return;
        double phase = 0;
        double hz = Math.Max(fromHz, 1e-3);
        double glide = dst.Length > 1 ? Math.Pow(Math.Max(toHz, 1e-3) / hz, 1.0 / (dst.Length - 1)) : 1;
        var vibrato = new Phasor(vibratoHz, sampleRate);
        for (int i = 0; i < dst.Length; i++)
        {
            double f = vibratoDepth != 0 ? hz * (1 + vibratoDepth * vibrato.Next()) : hz;
            dst[i] += amplitude * Oscillator(waveform, phase);
            phase += f / sampleRate;
            if (phase >= 1) phase -= 1;
            hz *= glide;
        }
    }

    /// <summary>A sine partial that rings out with an exponential decay, as struck metal, glass or wood does.</summary>
    public static void AddPartial(Span<float> dst, float hz, float amplitude, float decaySeconds, int sampleRate = SampleRate)
    {
        double fall = Math.Exp(-1.0 / (Math.Max(decaySeconds, 1e-4) * sampleRate));
        var sine = new Phasor(hz, sampleRate);
        double env = amplitude;
        for (int i = 0; i < dst.Length && env > 1e-5; i++)
        {
            dst[i] += (float)(env * sine.Next());
            env *= fall;
        }
    }

    public static void AddNoise(Span<float> dst, float amplitude, ref SynthRandom random)
    {
        for (int i = 0; i < dst.Length; i++) dst[i] += amplitude * random.NextSigned();
    }

    /// <summary>Noise whose level drifts slowly, as rubbing, wind and breath do: white noise under a smoothed random level.</summary>
    public static void AddRoughNoise(Span<float> dst, float amplitude, float roughnessHz, ref SynthRandom random, int sampleRate = SampleRate)
    {
        float level = random.Next();
        float target = random.Next();
        int hold = Math.Max(1, (int)(sampleRate / Math.Max(roughnessHz, 0.01f)));
        float smooth = 1f / hold;
        for (int i = 0; i < dst.Length; i++)
        {
            if (i % hold == 0) target = random.Next();
            level += (target - level) * smooth * 4f;
            dst[i] += amplitude * level * random.NextSigned();
        }
    }

    /// <summary>
    /// A train of short clicks whose rate glides from one value to another and wobbles: the stick and slip of
    /// a hinge or a board, before it is shaped by a body's resonances.
    /// </summary>
    public static void AddPulseTrain(Span<float> dst, float fromHz, float toHz, float amplitude, float wobbleHz, float wobbleDepth,
        float jitter, ref SynthRandom random, int sampleRate = SampleRate)
    {
        double phase = 1;
        var wobble = new Phasor(wobbleHz, sampleRate);
        for (int i = 0; i < dst.Length; i++)
        {
            double u = dst.Length > 1 ? (double)i / (dst.Length - 1) : 0;
            double hz = (fromHz + (toHz - fromHz) * u) * (1 + wobbleDepth * wobble.Next());
            phase += Math.Max(hz, 1) / sampleRate;
            if (phase >= 1)
            {
                phase -= 1 + jitter * random.NextSigned() * 0.5;
                float a = amplitude * (1 - jitter * 0.5f + jitter * 0.5f * random.Next());
                dst[i] += a;
                if (i + 1 < dst.Length) dst[i + 1] -= a * 0.6f;
            }
        }
    }

    /// <summary>Rises linearly over <paramref name="attack"/>, falls linearly over the last <paramref name="release"/> seconds.</summary>
    public static void ApplyAttackRelease(Span<float> dst, float attack, float release, int sampleRate = SampleRate)
    {
        int a = Math.Min(dst.Length, SampleCount(attack, sampleRate));
        int r = Math.Min(dst.Length, SampleCount(release, sampleRate));
        for (int i = 0; i < a; i++) dst[i] *= (float)i / a;
        for (int i = 0; i < r; i++) dst[dst.Length - 1 - i] *= (float)i / r;
    }

    /// <summary>Multiplies by e^(-t / seconds).</summary>
    public static void ApplyDecay(Span<float> dst, float seconds, int sampleRate = SampleRate)
    {
        double fall = Math.Exp(-1.0 / (Math.Max(seconds, 1e-4) * sampleRate));
        double env = 1;
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] *= (float)env;
            env *= fall;
        }
    }

    /// <summary>Multiplies by a level that swells in and out: sin(pi·t/T)^<paramref name="sharpness"/>.</summary>
    public static void ApplySwell(Span<float> dst, float sharpness = 1f)
    {
        if (dst.Length < 2) return;
        var arch = new Phasor(0.5, dst.Length - 1);
        for (int i = 0; i < dst.Length; i++)
        {
            float level = (float)Math.Max(0, arch.Next());
            dst[i] *= sharpness == 1f ? level : MathF.Pow(level, sharpness);
        }
    }

    /// <summary>Multiplies by a slow tremble (1 - depth + depth·|sin|), the flutter of a growl or a gust.</summary>
    public static void ApplyTremolo(Span<float> dst, float hz, float depth, int sampleRate = SampleRate)
    {
        var wave = new Phasor(hz, sampleRate);
        for (int i = 0; i < dst.Length; i++)
        {
            double s = 0.5 + 0.5 * wave.Next();
            dst[i] *= (float)(1 - depth + depth * s);
        }
    }

    /// <summary>Soft clipping: roughens a voice or a buzz without hard edges.</summary>
    public static void Saturate(Span<float> dst, float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < dst.Length; i++) dst[i] = MathF.Tanh(dst[i] * drive) / norm;
    }

    /// <summary>Runs the samples through a filter (a copy of it: the caller's filter keeps its state).</summary>
    public static void Filter(Span<float> dst, Biquad filter) => filter.Apply(dst);

    /// <summary>
    /// Sums the source through parallel band-pass resonances, one per frequency and gain: a body (a door, a
    /// drawer, a throat) colouring an excitation.
    /// </summary>
    public static void AddResonances(Span<float> dst, ReadOnlySpan<float> source, ReadOnlySpan<float> hz, ReadOnlySpan<float> gains, float q, int sampleRate = SampleRate)
    {
        int n = Math.Min(dst.Length, source.Length);
        for (int k = 0; k < hz.Length; k++)
        {
            var f = Biquad.BandPass(hz[k], q, sampleRate);
            float g = k < gains.Length ? gains[k] : 1f;
            for (int i = 0; i < n; i++) dst[i] += g * f.Process(source[i]);
        }
    }

    public static void Mix(Span<float> dst, ReadOnlySpan<float> src, float gain = 1f)
    {
        int n = Math.Min(dst.Length, src.Length);
        for (int i = 0; i < n; i++) dst[i] += gain * src[i];
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float p = 0;
        for (int i = 0; i < samples.Length; i++) p = Math.Max(p, MathF.Abs(samples[i]));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        for (int i = 0; i < samples.Length; i++) sum += (double)samples[i] * samples[i];
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(Span<float> dst, float peak)
    {
        float p = Peak(dst);
        if (p < 1e-9f) return;
        float g = peak / p;
        for (int i = 0; i < dst.Length; i++) dst[i] *= g;
    }

    /// <summary>Removes a constant offset, which would otherwise click when the clip starts and ends.</summary>
    public static void RemoveOffset(Span<float> dst)
    {
        if (dst.Length == 0) return;
        double sum = 0;
        for (int i = 0; i < dst.Length; i++) sum += dst[i];
        float mean = (float)(sum / dst.Length);
        for (int i = 0; i < dst.Length; i++) dst[i] -= mean;
    }

    /// <summary>
    /// A loop that repeats without a click: the last <paramref name="crossfadeSeconds"/> of the material are
    /// faded into its start, so the result is that much shorter and its end runs straight into its beginning.
    /// </summary>
    public static float[] MakeLoop(ReadOnlySpan<float> material, float crossfadeSeconds, int sampleRate = SampleRate)
    {
        int fade = Math.Min(material.Length / 2, SampleCount(crossfadeSeconds, sampleRate));
        int length = material.Length - fade;
        var loop = material[..length].ToArray();
        for (int i = 0; i < fade; i++)
        {
            // Equal-power fade: uncorrelated noise keeps its loudness through the seam.
            double u = (i + 0.5) / fade;
            float inGain = (float)Math.Sin(u * Math.PI / 2);
            float outGain = (float)Math.Cos(u * Math.PI / 2);
            loop[i] = material[i] * inGain + material[length + i] * outGain;
        }
        return loop;
    }

    public static SoundClip ToClip(string name, float[] samples, int sampleRate = SampleRate) => new(name, samples, sampleRate);
}
