/*
 * Builds one footstep clip from the variant number alone, which seeds the noise and shifts pitch
 * and timing, so a variant comes out the same each time.
 */
using Wakehouse.Engine.Audio;
using static Wakehouse.Game.Audio.SoundParts;

namespace Wakehouse.Game.Audio;

/// <summary>Steps on old floorboards: heel, toe, and now and then the board answering.</summary>
internal static class FootstepSounds
{
    public static float[] WoodStep(int variant)
    {
        var r = new SynthRandom((uint)(500 + variant));
        var s = SoundSynth.Buffer(0.32f);
        float body = 80f + 9f * variant;
        Knock(s, body, 1f, 0.035f, ref r);
        Thump(s, 0.03f, 0.6f, 900f, 0.008f, ref r);

        // Higher variants land the toe later: 52 ms after the heel for variant 1, 73 ms for
        // variant 4.
        float toe = 0.045f + 0.007f * variant;
        Burst(From(s, toe), 0.012f, 1100f + 90f * variant, 2f, 0.5f, ref r);
        Knock(From(s, toe), body * 1.4f, 0.35f, 0.02f, ref r);

        // Of variants 1 to 4, only 2 and 4 creak, the click rate falling from 110 to 85.
        if (variant % 2 == 0)
            Creak(SoundSynth.At(s, 0.07f, 0.2f), [110f, 85f], [700f, 1400f], 0.12f, 12f, ref r);
        return Finish(s, 0.75f);
    }
}
