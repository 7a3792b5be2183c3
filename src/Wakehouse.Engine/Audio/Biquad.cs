/*
 * Filters samples one at a time: a factory turns a frequency and q into five coefficients, and
 * Process combines them with the last two inputs and outputs. That history lives in the struct, so
 * samples must arrive in order, and a copy runs on separately from its source.
 */
namespace Wakehouse.Engine.Audio;

/// <summary>A second-order filter section (the usual cookbook low-pass, high-pass, band-pass and peak shapes).</summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    /// <summary>
    /// Dividing by a0 makes the leading feedback coefficient 1, so Process needs no division per
    /// sample.
    /// </summary>
    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        this.b0 = (float)(b0 / a0);
        this.b1 = (float)(b1 / a0);
        this.b2 = (float)(b2 / a0);
        this.a1 = (float)(a1 / a0);
        this.a2 = (float)(a2 / a0);
        x1 = x2 = y1 = y2 = 0;
    }

    public static Biquad LowPass(float hz, float q, int sampleRate)
    {
        Prepare(hz, q, sampleRate, out double cos, out double alpha);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(float hz, float q, int sampleRate)
    {
        Prepare(hz, q, sampleRate, out double cos, out double alpha);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Unity gain at the centre; a high <paramref name="q"/> rings like a resonant body.</summary>
    public static Biquad BandPass(float hz, float q, int sampleRate)
    {
        Prepare(hz, q, sampleRate, out double cos, out double alpha);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad Peak(float hz, float q, float gainDb, int sampleRate)
    {
        Prepare(hz, q, sampleRate, out double cos, out double alpha);
        // Gain at the centre is a squared, hence 40 and not 20: +6 dB gives a ≈ 1.41 and about
        // twice the level. At 0 dB, a is 1 and the input passes unchanged.
        double a = Math.Pow(10, gainDb / 40);
        return new Biquad(1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a);
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older value moves first; setting x1 before x2 would lose the previous input.
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    public void Apply(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }

    private static void Prepare(float hz, float q, int sampleRate, out double cos, out double alpha)
    {
        // Past the Nyquist limit the section would blow up; keep the centre just under it.
        double f = Math.Clamp(hz, 1.0, sampleRate * 0.49);
        double w = 2 * Math.PI * f / sampleRate;
        cos = Math.Cos(w);
        // The floor on q keeps alpha finite and positive when q is zero or negative.
        alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
    }
}
