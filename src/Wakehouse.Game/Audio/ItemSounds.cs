using Wakehouse.Engine.Audio;
using static Wakehouse.Game.Audio.SoundParts;

namespace Wakehouse.Game.Audio;

/// <summary>Things the player picks up, and each of them hitting the floor.</summary>
internal static class ItemSounds
{
    /// <summary>A hand closing on something: a short cloth swish and a light tick.</summary>
    public static float[] PickUp()
    {
        var r = new SynthRandom(201);
        var s = SoundSynth.Buffer(0.22f);
        var swish = SoundSynth.Buffer(0.15f);
        var f = new StateVariableFilter();
        for (int i = 0; i < swish.Length; i++)
        {
            f.Process(r.NextSigned(), 3200f - 1800f * i / swish.Length, 1.5f, Rate);
            swish[i] = f.Band;
        }
        SoundSynth.ApplySwell(swish, 1.5f);
        SoundSynth.Normalize(swish, 0.6f);
        SoundSynth.Mix(s, swish);
        Click(From(s, 0.12f), 3500f, 0.35f, ref r);
        SoundSynth.AddPartial(From(s, 0.12f), 620f, 0.25f, 0.02f, Rate);
        return Finish(s, 0.6f);
    }

    /// <summary>An arm swung hard: a rising, then falling rush of air.</summary>
    public static float[] Throw()
    {
        var r = new SynthRandom(209);
        var s = SoundSynth.Buffer(0.3f);
        var f = new StateVariableFilter();
        for (int i = 0; i < s.Length; i++)
        {
            float x = (float)i / s.Length;
            f.Process(r.NextSigned(), 700f + 2600f * MathF.Sin(x * MathF.PI), 2.2f, Rate);
            s[i] = f.Band;
        }
        SoundSynth.ApplySwell(s, 1.2f);
        return Finish(s, 0.5f);
    }

    /// <summary>A roll of tape: a hollow plastic clunk that bounces twice.</summary>
    public static float[] TapeDrop()
    {
        var r = new SynthRandom(202);
        var s = SoundSynth.Buffer(0.4f);
        float level = 1f;
        foreach (float at in Bounces3(0.13f, 0.21f))
        {
            var hit = From(s, at);
            var strike = new float[SoundSynth.SampleCount(0.12f)];
            Burst(strike, 0.004f, 1800f, 0.8f, 1f, ref r);
            SoundSynth.AddResonances(hit, strike, [900f, 1750f, 2900f], [level, level * 0.6f, level * 0.3f], 15f, Rate);
            Knock(hit, 180f, level * 0.3f, 0.02f, ref r);
            level *= BounceLoss;
        }
        return Finish(s, 0.75f);
    }

    /// <summary>A book landing flat: a slap, a thud and pages fluttering.</summary>
    public static float[] BookDrop()
    {
        var r = new SynthRandom(203);
        var s = SoundSynth.Buffer(0.45f);
        Thump(s, 0.08f, 1f, 2500f, 0.025f, ref r);
        Knock(s, 110f, 0.9f, 0.06f, ref r);
        var pages = SoundSynth.Buffer(0.3f);
        SoundSynth.AddRoughNoise(pages, 0.25f, 60f, ref r);
        SoundSynth.Filter(pages, Biquad.BandPass(3000f, 1.5f, Rate));
        SoundSynth.ApplyDecay(pages, 0.1f);
        SoundSynth.Mix(From(s, 0.01f), pages);
        return Finish(s, 0.85f);
    }

    /// <summary>An iron bar: a long clang from the bending modes of a free bar, then a smaller bounce.</summary>
    public static float[] MetalBarDrop()
    {
        var r = new SynthRandom(204);
        var s = SoundSynth.Buffer(1.5f);
        float level = 1f;
        foreach (float at in Bounces3(0.22f, 0.36f))
        {
            Ring(From(s, at), [410f, 1131f, 2214f, 3661f], [1f, 0.7f, 0.5f, 0.3f], [0.6f, 0.45f, 0.3f, 0.2f], level, ref r);
            level *= BounceLoss;
        }
        return Finish(s, 0.9f);
    }

    /// <summary>A bunch of keys: several tiny high hits as the ring and the keys land one after another.</summary>
    public static float[] KeyDrop()
    {
        var r = new SynthRandom(205);
        var s = SoundSynth.Buffer(0.7f);
        float t = 0f;
        float level = 1f;
        for (int i = 0; i < 8; i++)
        {
            float baseHz = r.Range(2800f, 4200f);
            Ring(From(s, t), [baseHz, baseHz * 1.41f, baseHz * 1.77f], [0.6f, 0.4f, 0.25f], [r.Range(0.06f, 0.12f), 0.05f, 0.04f], level, ref r);
            t += r.Range(0.015f, 0.05f);
            level *= r.Range(0.55f, 0.85f);
        }
        return Finish(s, 0.75f);
    }

    /// <summary>A wooden plank: a resonant clonk, bouncing end over end.</summary>
    public static float[] Plank()
    {
        var r = new SynthRandom(206);
        var s = SoundSynth.Buffer(0.6f);
        float level = 1f;
        foreach (float at in Bounces3(0.16f, 0.26f))
        {
            var hit = From(s, at);
            var strike = new float[SoundSynth.SampleCount(0.2f)];
            Burst(strike, 0.005f, 600f, 0.7f, 1f, ref r);
            SoundSynth.AddResonances(hit, strike, [190f, 410f, 730f, 1300f], [level * 1.2f, level, level * 0.6f, level * 0.3f], 18f, Rate);
            Knock(hit, 90f, level * 0.6f, 0.05f, ref r);
            level *= BounceLoss;
        }
        return Finish(s, 0.85f);
    }

    /// <summary>A glass bottle: a bright clink with the hollow note of its body, a few bounces and a short roll.</summary>
    public static float[] BottleDrop()
    {
        var r = new SynthRandom(207);
        var s = SoundSynth.Buffer(0.85f);
        float[] at = [0f, 0.12f, 0.2f, 0.25f];
        float level = 1f;
        for (int i = 0; i < at.Length; i++)
        {
            Ring(From(s, at[i]), [1650f, 3950f, 5100f], [0.8f, 0.5f, 0.3f], [0.25f, 0.15f, 0.1f], level, ref r);
            SoundSynth.AddPartial(From(s, at[i]), 480f, level * 0.3f, 0.15f, Rate);
            level *= 0.5f;
        }
        var roll = SoundSynth.Buffer(0.45f);
        SoundSynth.AddRoughNoise(roll, 0.12f, 22f, ref r);
        SoundSynth.Filter(roll, Biquad.BandPass(1800f, 3f, Rate));
        SoundSynth.ApplySwell(roll);
        SoundSynth.Mix(From(s, 0.3f), roll);
        return Finish(s, 0.8f);
    }

    /// <summary>Something soft and heavy, a squash: a dull low thud with no ring to it, one small bump, a short roll.</summary>
    public static float[] SoftDrop()
    {
        var r = new SynthRandom(208);
        var s = SoundSynth.Buffer(0.5f);
        Thump(s, 0.12f, 1f, 420f, 0.03f, ref r);
        Knock(s, 70f, 0.8f, 0.05f, ref r);
        Knock(From(s, 0.14f), 80f, 0.25f, 0.03f, ref r);
        var roll = SoundSynth.Buffer(0.25f);
        SoundSynth.AddRoughNoise(roll, 0.15f, 18f, ref r);
        SoundSynth.Filter(roll, Biquad.LowPass(500f, 0.7f, Rate));
        SoundSynth.ApplySwell(roll);
        SoundSynth.Mix(From(s, 0.2f), roll);
        return Finish(s, 0.7f);
    }

    /// <summary>Each bounce keeps a little under half of the one before.</summary>
    private const float BounceLoss = 0.45f;

    private static float[] Bounces3(float second, float third) => [0f, second, third];
}
