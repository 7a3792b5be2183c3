using Wakehouse.Engine.Audio;
using static Wakehouse.Game.Audio.SoundParts;

namespace Wakehouse.Game.Audio;

/// <summary>The puzzle fixtures giving way: the fuse box's power coming back, the bookshelf dragged aside, the safe.</summary>
internal static class FixtureSounds
{
    /// <summary>The taped wire arcing: a crackle of sparks, then the mains hum swelling up as the power returns.</summary>
    public static float[] PowerRestored()
    {
        var r = new SynthRandom(301);
        var s = SoundSynth.Buffer(2.0f);
        // the sparks come with the flashes of the fuse box: bursts at 0, 0.22 and 0.5 s
        foreach (float at in new[] { 0f, 0.22f, 0.5f })
        {
            float t = at;
            for (int i = 0; i < 9; i++)
            {
                var snap = From(s, t);
                Burst(snap, 0.003f, r.Range(3000f, 6500f), 1.2f, r.Range(0.5f, 1f), ref r);
                Click(snap, r.Range(4000f, 7000f), r.Range(0.2f, 0.45f), ref r);
                t += r.Range(0.006f, 0.03f);
            }
        }
        var hum = SoundSynth.At(s, 0.55f, 1.4f);
        SoundSynth.AddTone(hum, Waveform.Sine, 50f, 50f, 0.5f);
        SoundSynth.AddTone(hum, Waveform.Sine, 100f, 100f, 0.35f);
        SoundSynth.AddTone(hum, Waveform.Square, 150f, 150f, 0.06f);
        SoundSynth.ApplyAttackRelease(hum, 0.45f, 0.5f, Rate);
        return Finish(s, 0.8f);
    }

    /// <summary>A tall shelf full of books dragged over the boards: a long low grinding scrape that judders as it goes.</summary>
    public static float[] ShelfScrape()
    {
        var r = new SynthRandom(302);
        var s = SoundSynth.Buffer(1.1f);
        var drag = SoundSynth.Buffer(0.95f);
        SoundSynth.AddRoughNoise(drag, 1f, 18f, ref r);
        var grind = new float[drag.Length];
        SoundSynth.AddResonances(grind, drag, [160f, 340f, 610f, 1150f], [1f, 0.8f, 0.45f, 0.2f], 3f, Rate);
        SoundSynth.ApplyTremolo(grind, 11f, 0.6f, Rate);
        SoundSynth.ApplySwell(grind, 0.4f);
        SoundSynth.Normalize(grind, 0.7f);
        SoundSynth.Mix(s, grind);
        Creak(SoundSynth.At(s, 0.1f, 0.8f), [20f, 34f, 28f], [210f, 480f, 900f], 0.35f, 8f, ref r);
        Knock(From(s, 0.95f), 75f, 0.6f, 0.08f, ref r);
        return Finish(s, 0.85f);
    }

    /// <summary>The red key turned in the safe: a stiff scrape of the key and a heavy bolt clunking back.</summary>
    public static float[] SafeUnlock()
    {
        var r = new SynthRandom(303);
        var s = SoundSynth.Buffer(0.55f);
        Click(s, 3800f, 0.4f, ref r);
        var turn = SoundSynth.Buffer(0.18f);
        SoundSynth.AddRoughNoise(turn, 0.3f, 60f, ref r);
        SoundSynth.Filter(turn, Biquad.BandPass(2600f, 3f, Rate));
        SoundSynth.ApplySwell(turn);
        SoundSynth.Mix(From(s, 0.03f), turn);
        var bolt = From(s, 0.24f);
        Knock(bolt, 140f, 0.9f, 0.05f, ref r);
        Ring(bolt, [620f, 1480f, 2630f], [0.6f, 0.35f, 0.2f], [0.12f, 0.08f, 0.05f], 0.7f, ref r);
        return Finish(s, 0.85f);
    }

    /// <summary>The safe's thick steel door swinging on its stiff hinge: a low metallic groan that rings in the box.</summary>
    public static float[] SafeDoor()
    {
        var r = new SynthRandom(304);
        var s = SoundSynth.Buffer(1.5f);
        Creak(SoundSynth.At(s, 0.05f, 1.3f), [30f, 85f, 60f, 35f], [520f, 1240f, 2310f], 0.7f, 22f, ref r);
        Ring(s, [240f, 655f, 1190f], [0.4f, 0.25f, 0.15f], [0.9f, 0.6f, 0.4f], 0.5f, ref r);
        return Finish(s, 0.85f);
    }
}
