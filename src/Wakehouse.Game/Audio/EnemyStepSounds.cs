using Wakehouse.Engine.Audio;
using static Wakehouse.Game.Audio.SoundParts;

namespace Wakehouse.Game.Audio;

/// <summary>
/// The enemies' feet on the boards, so that a player learns by ear who is coming. The old woman sets each
/// foot down heavily and drags the shoe after it, her stick knocking on every other step; the boy slaps
/// along light and quick on bare soles. Through a wall or a floor only the low thud of a step gets through.
/// </summary>
internal static class EnemyStepSounds
{
    public static float[] WomanStep(int variant)
    {
        var r = new SynthRandom((uint)(600 + variant));
        var s = SoundSynth.Buffer(0.5f);
        float body = 58f + 5f * variant;
        Knock(s, body, 1f, 0.05f, ref r);
        Thump(s, 0.04f, 0.7f, 600f, 0.012f, ref r);

        // the sole dragged over the grain of the boards before the next step
        float dragAt = 0.06f + 0.01f * variant;
        var drag = SoundSynth.Buffer(0.26f + 0.03f * (variant % 2));
        var grain = new StateVariableFilter();
        for (int i = 0; i < drag.Length; i++)
        {
            float u = (float)i / drag.Length;
            grain.Process(r.NextSigned(), 1500f - 700f * u, 1.6f, Rate);
            drag[i] = grain.Band;
        }
        SoundSynth.ApplyTremolo(drag, 27f + 4f * variant, 0.6f, Rate);
        SoundSynth.ApplySwell(drag, 0.8f);
        SoundSynth.Normalize(drag, 0.28f);
        SoundSynth.Mix(From(s, dragAt), drag);

        if (variant % 2 == 1)
        {
            // the stick's rubber-less tip knocking down just ahead of the foot
            Knock(From(s, 0.015f), 240f, 0.3f, 0.012f, ref r);
            Click(From(s, 0.015f), 1900f + 120f * variant, 0.3f, ref r);
        }
        if (variant == 3)
            Creak(SoundSynth.At(s, 0.12f, 0.24f), [95f, 70f], [520f, 1150f], 0.12f, 11f, ref r);
        return Finish(s, 0.85f);
    }

    public static float[] BoyStep(int variant)
    {
        var r = new SynthRandom((uint)(620 + variant));
        var s = SoundSynth.Buffer(0.2f);
        float body = 112f + 11f * variant;
        Knock(s, body, 0.55f, 0.02f, ref r);
        // the wet slap of a bare sole
        Burst(s, 0.012f, 2300f + 170f * variant, 1.3f, 0.7f, ref r);
        float toe = 0.04f + 0.006f * variant;
        Burst(From(s, toe), 0.008f, 1500f + 100f * variant, 2f, 0.35f, ref r);
        Knock(From(s, toe), body * 1.5f, 0.2f, 0.012f, ref r);
        return Finish(s, 0.7f);
    }

    /// <summary>
    /// A step heard through a wall or a floor: the highs are gone, and what is left booms a little in the
    /// wall's own body and comes a moment late.
    /// </summary>
    public static float[] Muffled(float[] step)
    {
        var s = new float[step.Length + SoundSynth.SampleCount(0.06f, Rate)];
        var through = SoundSynth.At(s, 0.008f);
        SoundSynth.Mix(through, step.AsSpan(0, Math.Min(step.Length, through.Length)));
        SoundSynth.Filter(s, Biquad.LowPass(380f, 0.7f, Rate));
        SoundSynth.Filter(s, Biquad.LowPass(380f, 0.7f, Rate));
        var boom = new float[s.Length];
        SoundSynth.AddResonances(boom, s, [92f, 150f], [1f, 0.6f], 5f, Rate);
        SoundSynth.Normalize(boom, SoundSynth.Peak(s));
        SoundSynth.Mix(s, boom, 0.8f);
        return Finish(s, 0.6f);
    }
}
