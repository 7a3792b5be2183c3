/*
 * Synthesizes the enemies' groans and the bite. The groans are sets of numbers fed to one recipe,
 * which voices a pitch contour through formants, while the bite layers a voice, a knock, a burst
 * of crunches and a filtered noise tail. Seeds are fixed per sound, and the generator is passed by
 * ref, so the order of the calls is part of the result.
 */
using Wakehouse.Engine.Audio;
using static Wakehouse.Game.Audio.SoundParts;

namespace Wakehouse.Game.Audio;

/// <summary>
/// The two enemies' voices. The boy is higher and wetter; the old woman is lower, breathier and more ragged.
/// Each groan has its own vowel and contour so a player learns who is near by ear.
/// </summary>
internal static class EnemySounds
{
    /// <summary>
    /// Any variant other than 1 or 2 gets the third groan, so an out-of-range number does not
    /// throw.
    /// </summary>
    public static float[] BoyGroan(int variant) => variant switch
    {
        1 => Groan(401, 1.3f, [225f, 200f, 150f], [800f, 1200f, 2600f], breath: 0.15f, rasp: 0.5f, raspHz: 30f),
        2 => Groan(402, 1.6f, [180f, 235f, 200f, 140f], [600f, 1000f, 2500f], breath: 0.12f, rasp: 0.45f, raspHz: 24f),
        _ => Groan(403, 1.0f, [245f, 230f, 185f], [550f, 1750f, 2600f], breath: 0.3f, rasp: 0.6f, raspHz: 36f),
    };

    public static float[] WomanGroan(int variant) => variant switch
    {
        1 => Groan(411, 1.8f, [160f, 150f, 105f], [500f, 850f, 2500f], breath: 0.45f, rasp: 0.7f, raspHz: 18f),
        2 => Groan(412, 2.1f, [140f, 172f, 150f, 100f], [650f, 1000f, 2450f], breath: 0.5f, rasp: 0.65f, raspHz: 15f),
        _ => Groan(413, 1.4f, [150f, 175f, 205f, 160f], [400f, 800f, 2400f], breath: 0.4f, rasp: 0.55f, raspHz: 21f),
    };

    /// <summary>A snarl, teeth closing, and something wet: the sound of losing the day.</summary>
    public static float[] Bite()
    {
        var r = new SynthRandom(421);
        var s = SoundSynth.Buffer(0.9f);
        Voice(SoundSynth.At(s, 0f, 0.38f), [130f, 115f, 90f], [750f, 1150f, 2500f], 0.35f, 0.9f, 45f, 0.8f, ref r);

        Knock(From(s, 0.12f), 120f, 1f, 0.05f, ref r);
        var crunch = SoundSynth.At(s, 0.12f, 0.26f);
        for (int i = 0; i < 28; i++)
        {
            float at = r.Range(0f, 0.24f);
            // Later bursts are weaker: the factor falls from 1 at the start to 0.28 at 0.24 s. It
            // would turn negative past a third of a second, so widen the range of at with care.
            Burst(From(crunch, at), r.Range(0.001f, 0.003f), r.Range(1800f, 3500f), 2f, r.Range(0.4f, 1.2f) * (1f - at * 3f), ref r);
        }

        var squelch = SoundSynth.Buffer(0.45f);
        var f = new StateVariableFilter();
        for (int i = 0; i < squelch.Length; i++)
        {
            float u = (float)i / squelch.Length;
            // The filter's frequency slides from 900 Hz down towards 300 Hz over the squelch.
            f.Process(r.NextSigned() * (0.5f + 0.5f * r.Next()), 900f - 600f * u, 3f, Rate);
            squelch[i] = f.Band;
        }
        SoundSynth.ApplyTremolo(squelch, 11f, 0.7f);
        SoundSynth.ApplySwell(squelch, 0.8f);
        // Comes after the tremolo and swell, which change the peak, so that the mix gets a known
        // level.
        SoundSynth.Normalize(squelch, 0.45f);
        SoundSynth.Mix(From(s, 0.2f), squelch);
        return Finish(s, 0.95f);
    }

    private static float[] Groan(uint seed, float seconds, ReadOnlySpan<float> pitches, ReadOnlySpan<float> formants, float breath, float rasp, float raspHz)
    {
        var r = new SynthRandom(seed);
        // The voice starts 0.02 s in, so the extra 0.1 s leaves 0.08 s after it.
        var s = SoundSynth.Buffer(seconds + 0.1f);
        Voice(SoundSynth.At(s, 0.02f, seconds), pitches, formants, breath, rasp, raspHz, 1f, ref r);
        return Finish(s, 0.85f);
    }
}
