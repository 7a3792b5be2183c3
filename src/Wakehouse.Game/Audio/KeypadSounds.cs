using Wakehouse.Engine.Audio;
using static Wakehouse.Game.Audio.SoundParts;

namespace Wakehouse.Game.Audio;

/// <summary>The code lock: a plastic key click, a refusing buzz and an accepting chime.</summary>
internal static class KeypadSounds
{
    public static float[] KeyClick()
    {
        var r = new SynthRandom(301);
        var s = SoundSynth.Buffer(0.07f);
        Click(s, 3200f, 0.8f, ref r);
        SoundSynth.AddPartial(s, 1100f, 0.3f, 0.012f, Rate);
        return Finish(s, 0.7f);
    }

    /// <summary>Two short low buzzes, beating against each other: unmistakably "no".</summary>
    public static float[] WrongCode()
    {
        var s = SoundSynth.Buffer(0.55f);
        foreach (float at in (float[])[0f, 0.28f])
        {
            var pulse = SoundSynth.Buffer(0.2f);
            SoundSynth.AddTone(pulse, Waveform.Square, 140f, 138f, 0.5f);
            SoundSynth.AddTone(pulse, Waveform.Saw, 147f, 145f, 0.4f);
            SoundSynth.Filter(pulse, Biquad.LowPass(1800f, 0.9f, Rate));
            SoundSynth.Saturate(pulse, 1.8f);
            SoundSynth.ApplyAttackRelease(pulse, 0.005f, 0.02f);
            SoundSynth.Mix(From(s, at), pulse);
        }
        return Finish(s, 0.7f);
    }

    /// <summary>A rising major triad of soft bells: the lock gives.</summary>
    public static float[] RightCode()
    {
        var s = SoundSynth.Buffer(0.95f);
        float[] notes = [1046.5f, 1318.5f, 1568f];
        for (int i = 0; i < notes.Length; i++)
        {
            var at = From(s, i * 0.12f);
            float f = notes[i];
            SoundSynth.AddPartial(at, f, 0.6f, 0.35f);
            SoundSynth.AddPartial(at, f * 2f, 0.18f, 0.18f);
            SoundSynth.AddPartial(at, f * 3f, 0.06f, 0.08f);
        }
        return Finish(s, 0.7f);
    }
}
