namespace Wakehouse.Engine.Audio;

/// <summary>
/// A filter whose frequency may change every sample without clicks: the sweep of a gust, a squelch, a
/// hand sliding along a drawer. Gives low-pass, band-pass and high-pass outputs of one input at once.
/// </summary>
public struct StateVariableFilter
{
    private float low;
    private float band;
    private float high;

    public readonly float Low => low;
    public readonly float High => high;

    /// <summary>The band around the frequency, scaled to unity gain at its centre.</summary>
    public float Band { readonly get; private set; }

    public void Process(float x, float hz, float q, int sampleRate = SoundSynth.SampleRate)
    {
        // The two-integrator form goes unstable near a sixth of the sample rate.
        float fc = Math.Clamp(hz, 1f, sampleRate / 6.5f);
        // A short series for 2·sin(pi·fc/rate): close enough below the limit, and far cheaper per sample.
        float w = MathF.PI * fc / sampleRate;
        float w2 = w * w;
        float f = 2f * w * (1f - w2 / 6f * (1f - w2 / 20f));
        float damp = 1f / Math.Max(q, 0.5f);
        low += f * band;
        high = x - low - damp * band;
        band += f * high;
        Band = band * damp;
    }
}
