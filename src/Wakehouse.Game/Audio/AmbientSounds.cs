using Wakehouse.Engine.Audio;
using static Wakehouse.Game.Audio.SoundParts;

namespace Wakehouse.Game.Audio;

/// <summary>Loops under everything: wind round the house, and the house itself settling.</summary>
internal static class AmbientSounds
{
    private const float Crossfade = 1f;

    /// <summary>A low rumble and a whistle whose pitch and level follow slow, never-quite-repeating gusts.</summary>
    public static float[] Wind()
    {
        var r = new SynthRandom(601);
        var material = SoundSynth.Buffer(9f + Crossfade);
        var rumble = Biquad.LowPass(180f, 0.7f, Rate);
        var rumble2 = Biquad.LowPass(180f, 0.7f, Rate);
        var howl = new StateVariableFilter();
        var whistle = new StateVariableFilter();
        // Three slow waves at unrelated rates, so the gusts never fall into an audible pattern.
        var slow = new Phasor(0.83 / (2 * Math.PI), Rate);
        var mid = new Phasor(1.91 / (2 * Math.PI), Rate, 1.3);
        var slowest = new Phasor(0.37 / (2 * Math.PI), Rate, 2.1);
        for (int i = 0; i < material.Length; i++)
        {
            float gust = (float)(0.5 + 0.22 * slow.Next() + 0.16 * mid.Next() + 0.12 * slowest.Next());
            gust = Math.Clamp(gust, 0f, 1f);
            float noise = r.NextSigned();
            float low = rumble2.Process(rumble.Process(noise)) * (0.5f + 0.5f * gust);
            howl.Process(noise, 320f + 420f * gust, 6f, Rate);
            whistle.Process(r.NextSigned(), 760f + 700f * gust * gust, 14f, Rate);
            material[i] = low * 2.2f + howl.Band * (0.15f + 0.85f * gust * gust) + whistle.Band * 0.5f * gust * gust * gust;
        }
        // Wind heard from indoors: the walls take the hiss away.
        SoundSynth.Filter(material, Biquad.LowPass(2400f, 0.7f, Rate));
        var loop = SoundSynth.MakeLoop(material, Crossfade);
        SoundSynth.Normalize(loop, 0.5f);
        return loop;
    }

    /// <summary>Room tone with sparse creaks of beams and boards and one distant settling knock.</summary>
    public static float[] HouseCreaks()
    {
        var r = new SynthRandom(602);
        var material = SoundSynth.Buffer(10f + Crossfade);
        SoundSynth.AddNoise(material, 0.04f, ref r);
        SoundSynth.Filter(material, Biquad.LowPass(120f, 0.7f, Rate));

        // Kept clear of the seam at both ends, where the loop's crossfade would soften them.
        (float At, float Seconds, float Level)[] creaks = [(1.3f, 0.55f, 0.5f), (3.9f, 0.35f, 0.3f), (6.2f, 0.7f, 0.45f), (8.6f, 0.3f, 0.25f)];
        foreach (var c in creaks)
        {
            float from = r.Range(25f, 45f);
            Creak(SoundSynth.At(material, c.At, c.Seconds), [from, from * 2.2f, from * 1.4f], [300f, 650f, 1300f], c.Level, 14f, ref r);
        }
        Knock(From(material, 5.1f), 70f, 0.35f, 0.08f, ref r);

        var loop = SoundSynth.MakeLoop(material, Crossfade);
        SoundSynth.Normalize(loop, 0.45f);
        return loop;
    }
}
