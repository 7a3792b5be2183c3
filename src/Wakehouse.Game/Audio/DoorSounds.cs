/*
 * Builds door, drawer, grill and wardrobe samples in code from noise, filters and the shared
 * parts. A method allocates a buffer, mixes its layers in at offsets given in seconds, and returns
 * it through Finish. Its generator starts from a fixed seed and goes by ref from layer to layer,
 * so adding, removing or reordering a call that draws from it changes the layers after it. The two
 * drawer sounds share one recipe and differ in seed and numbers.
 */
using Wakehouse.Engine.Audio;
using static Wakehouse.Game.Audio.SoundParts;

namespace Wakehouse.Game.Audio;

/// <summary>Doors, drawers, the vent grill and the wardrobe: old wood on old hinges.</summary>
internal static class DoorSounds
{
    public static float[] DoorOpen()
    {
        var r = new SynthRandom(101);
        var s = SoundSynth.Buffer(1.45f);
        Click(s, 2600f, 0.5f, ref r);
        Creak(SoundSynth.At(s, 0.08f, 1.3f), [38f, 120f, 190f, 150f, 70f], [380f, 820f, 1450f, 2600f], 0.9f, 14f, ref r);
        // The rub has its own buffer so that the band-pass and the swell shape it alone and leave
        // the click and creak already in s untouched.
        var rub = new float[s.Length];
        SoundSynth.AddRoughNoise(rub, 0.08f, 14f, ref r);
        SoundSynth.Filter(rub, Biquad.BandPass(1250f, 2f, Rate));
        SoundSynth.ApplySwell(rub);
        SoundSynth.Mix(s, rub);
        return Finish(s, 0.85f);
    }

    public static float[] DoorClose()
    {
        var r = new SynthRandom(102);
        var s = SoundSynth.Buffer(0.8f);
        Knock(s, 85f, 1f, 0.09f, ref r);
        var tail = new float[s.Length];
        SoundSynth.AddNoise(tail, 0.5f, ref r);
        SoundSynth.Filter(tail, Biquad.LowPass(600f, 0.7f, Rate));
        SoundSynth.ApplyDecay(tail, 0.07f);
        SoundSynth.Mix(s, tail);
        // Three ever quieter clicks trail the knock, at 30, 95 and 160 ms.
        Click(From(s, 0.03f), 3100f, 0.45f, ref r);
        Click(From(s, 0.095f), 2500f, 0.18f, ref r);
        Click(From(s, 0.16f), 2800f, 0.08f, ref r);
        return Finish(s, 0.9f);
    }

    /// <summary>A handle pulled against a locked latch: metal clacks and the door knocking in its frame.</summary>
    public static float[] LockedRattle()
    {
        var r = new SynthRandom(103);
        var s = SoundSynth.Buffer(0.7f);
        float[] at = [0f, 0.105f, 0.2f, 0.335f, 0.43f];
        for (int i = 0; i < at.Length; i++)
        {
            float level = i % 2 == 0 ? 1f : 0.7f;
            // The jitter stays within 10 ms while the closest hits are 95 ms apart, so they keep
            // their order.
            var hit = From(s, at[i] + r.Range(0f, 0.01f));
            Ring(hit, [1900f, 3400f, 5100f], [0.5f, 0.35f, 0.2f], [0.03f, 0.02f, 0.012f], level * 0.6f, ref r);
            Knock(hit, 120f, level * 0.7f, 0.04f, ref r);
        }
        return Finish(s, 0.85f);
    }

    public static float[] DrawerOpen() => Drawer(104, slide: 0.52f, bandHz: 680f, stop: 0.35f);

    public static float[] DrawerClose() => Drawer(105, slide: 0.36f, bandHz: 520f, stop: 1f);

    /// <summary>Wood sliding on wood, then the drawer meeting its stop (soft when pulled out, a thud when pushed home).</summary>
    private static float[] Drawer(uint seed, float slide, float bandHz, float stop)
    {
        var r = new SynthRandom(seed);
        // The extra 0.25 s gives the stop room to die away: a slide of 0.52 makes a 0.77 s buffer,
        // with the knock at 0.51 s, just before the scrape ends.
        var s = SoundSynth.Buffer(slide + 0.25f);
        var scrape = SoundSynth.Buffer(slide);
        SoundSynth.AddRoughNoise(scrape, 1f, 28f, ref r);
        var grain = new float[scrape.Length];
        SoundSynth.AddResonances(grain, scrape, [bandHz, bandHz * 2.3f, bandHz * 4.1f], [1f, 0.5f, 0.2f], 2.5f, Rate);
        SoundSynth.ApplySwell(grain, 0.5f);
        // Normalizing after the resonances and the swell fixes the scrape's level whatever gain
        // those two steps had.
        SoundSynth.Normalize(grain, 0.55f);
        SoundSynth.Mix(s, grain);
        var end = From(s, slide - 0.01f);
        Knock(end, 110f, stop, 0.05f, ref r);
        // The 0.05 keeps the click present at a soft stop: a stop of 0.35 gives 0.092, a stop of 1
        // gives 0.17.
        Click(From(end, 0.01f), 2400f, 0.12f * stop + 0.05f, ref r);
        return Finish(s, 0.8f);
    }

    /// <summary>A loose metal vent grill: a scrape and a rattle of thin sheet metal.</summary>
    public static float[] GrillRattle()
    {
        var r = new SynthRandom(106);
        var s = SoundSynth.Buffer(0.6f);
        var scrape = SoundSynth.Buffer(0.3f);
        SoundSynth.AddRoughNoise(scrape, 0.3f, 40f, ref r);
        SoundSynth.Filter(scrape, Biquad.BandPass(3500f, 4f, Rate));
        SoundSynth.ApplySwell(scrape);
        SoundSynth.Mix(s, scrape);
        float t = 0f;
        float gap = 0.018f;
        float level = 1f;
        // Gaps widen by 12% and levels drop by 10% per hit, so the rattle slows as it fades. No
        // hit starts at 0.38 s or later, which leaves the last one over 0.2 s to ring.
        while (t < 0.38f)
        {
            Ring(From(s, t), [1230f, 2870f, 4410f, 6020f], [0.6f, 0.5f, 0.3f, 0.2f], [0.05f, 0.04f, 0.03f, 0.02f], level * r.Range(0.3f, 0.6f), ref r);
            t += gap * r.Range(0.6f, 1.6f);
            gap *= 1.12f;
            level *= 0.9f;
        }
        return Finish(s, 0.8f);
    }

    /// <summary>The wardrobe: a deeper, hollower creak than a door, and the panel knocking shut.</summary>
    public static float[] WardrobeDoor()
    {
        var r = new SynthRandom(107);
        var s = SoundSynth.Buffer(1.15f);
        Creak(SoundSynth.At(s, 0.02f, 0.85f), [26f, 70f, 95f, 48f], [240f, 520f, 1100f], 0.85f, 10f, ref r);
        // The creak ends at 0.87 s, so the knock comes just after it.
        Knock(From(s, 0.9f), 130f, 0.8f, 0.07f, ref r);
        return Finish(s, 0.85f);
    }
}
