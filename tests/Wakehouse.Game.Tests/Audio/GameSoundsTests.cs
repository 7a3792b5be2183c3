/*
 * Examines the sound clips as data, with no host involved: their names, groups, length, level,
 * ends and likeness to one another. The tests share the registry that GameSoundsFixture fills once
 * for the class, so none of them may write to the samples. Where a comparison is needed, a test
 * registers the sounds a second time in a registry of its own.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.Audio;
using Wakehouse.Game.Audio;

namespace Wakehouse.Game.Tests.Audio;

public sealed class GameSoundsTests(GameSoundsFixture sounds) : IClassFixture<GameSoundsFixture>
{
    /// <summary>
    /// Static because xUnit reads member data without a test instance; the names therefore come
    /// from GameSounds and not from the fixture.
    /// </summary>
    public static TheoryData<string> AllNames => new(GameSounds.All);

    [Theory]
    [InlineData("pick_object")]
    [InlineData("tape_drop")]
    [InlineData("book_drop")]
    [InlineData("metal_bar_drop")]
    [InlineData("key_drop")]
    [InlineData("plank")]
    [InlineData("bottle_drop")]
    [InlineData("locked_door")]
    [InlineData("door_open_noise")]
    [InlineData("close_door_sound")]
    [InlineData("drawer_open")]
    [InlineData("drawer_close")]
    [InlineData("grill_open")]
    [InlineData("wardrop_door")]
    public void The_clips_the_house_loads_by_name_are_there(string name)
    {
        var clip = sounds.Resources.Load<SoundClip>(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
    }

    [Theory]
    [InlineData("ambient_wind", SoundGroup.Ambience)]
    [InlineData("ambient_creaks", SoundGroup.Ambience)]
    [InlineData("woman_groan_2", SoundGroup.Voices)]
    [InlineData("bite", SoundGroup.Voices)]
    [InlineData("door_open_noise", SoundGroup.Effects)]
    [InlineData("footstep_wood_1", SoundGroup.Effects)]
    public void Each_clip_plays_at_its_group_s_volume(string name, SoundGroup group) =>
        Assert.Equal(group, sounds.Resources.Load<SoundClip>(name)!.Group);

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_sensibly_long_and_ends_cleanly(string name)
    {
        var clip = sounds.Resources.Load<SoundClip>(name)!;
        var s = clip.Samples;

        Assert.InRange(clip.Length, 0.03f, 15f);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(SoundSynth.Peak(s), 0.3f, 1f);
        // The peak alone would let a lone click through: one sample of 0.5 among 22050 zeros
        // passes the line above, but its RMS is only about 0.003.
        Assert.True(SoundSynth.Rms(s) > 0.01f, $"{name} is all but silent");
        // Loops are exempt because their end runs on into their start; the seam has a test of its
        // own.
        if (!GameSounds.Loops.Contains(name))
        {
            // A clip that stops on a non-zero sample clicks.
            Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends on {s[^1]}");
            Assert.True(MathF.Abs(s[0]) < 0.05f, $"{name} starts on {s[0]}");
        }
    }

    [Theory]
    [InlineData("ambient_wind")]
    [InlineData("ambient_creaks")]
    public void A_loop_runs_from_its_end_into_its_start_without_a_jump(string name)
    {
        var s = sounds.Resources.Load<SoundClip>(name)!.Samples;
        double sum = 0;
        // Adds up the squared differences between neighbouring samples, so that typicalStep is
        // their root mean square: how far the wave usually moves in one sample.
        for (int i = 1; i < s.Length; i++) sum += (double)(s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        float typicalStep = (float)Math.Sqrt(sum / (s.Length - 1));

        // The seam is judged against the clip's own movement: with a typical step of 0.01 it may
        // jump by just under 0.0401. The small constant keeps the limit above zero for a nearly
        // flat clip.
        Assert.True(MathF.Abs(s[0] - s[^1]) < 4 * typicalStep + 1e-4f, $"{name} jumps by {s[0] - s[^1]} at its seam; a step is typically {typicalStep}");
    }

    [Fact]
    public void No_two_clips_sound_alike()
    {
        var names = GameSounds.All;
        var clips = names.Select(n => sounds.Resources.Load<SoundClip>(n)!.Samples).ToArray();
        // The inner loop starts at a + 1, so each pair is compared once and no clip is compared
        // with itself.
        for (int a = 0; a < clips.Length; a++)
            for (int b = a + 1; b < clips.Length; b++)
            {
                double similarity = Similarity(clips[a], clips[b]);
                Assert.True(similarity < 0.9, $"{names[a]} and {names[b]} are alike ({similarity:F3})");
            }
    }

    [Fact]
    public void Every_start_makes_the_same_clips()
    {
        var again = new ResourceRegistry();
        GameSounds.RegisterAll(again);
        foreach (var name in GameSounds.All)
            Assert.Equal(sounds.Resources.Load<SoundClip>(name)!.Samples, again.Load<SoundClip>(name)!.Samples);
    }

    [Fact]
    public void Each_enemy_has_its_bite_first_and_groans_after()
    {
        foreach (var voice in new[] { GameSounds.BoyVoice, GameSounds.WomanVoice })
        {
            Assert.Equal(GameSounds.Bite, voice[0]);
            Assert.True(voice.Length >= 2);
            Assert.All(voice, n => Assert.NotNull(sounds.Resources.Load<SoundClip>(n)));
        }
        // The first entry is skipped because both voices open with the same bite; only the groans
        // have to differ.
        Assert.Empty(GameSounds.BoyVoice.Skip(1).Intersect(GameSounds.WomanVoice.Skip(1)));
    }

    [Fact]
    public void A_second_registry_shares_the_samples_made_once_but_gets_clips_of_its_own()
    {
        // a clip carries the handle of the audio device that uploaded it, so two hosts must never hold the same one
        var second = new ResourceRegistry();
        GameSounds.RegisterAll(second);
        foreach (var name in GameSounds.All)
        {
            var first = sounds.Resources.Load<SoundClip>(name)!;
            var again = second.Load<SoundClip>(name)!;
            Assert.NotSame(first, again);
            // Same array, not merely equal values: a write to one clip's samples would be heard in
            // the other registry too.
            Assert.Same(first.Samples, again.Samples);
            Assert.Equal(first.Group, again.Group);
        }
    }

    /// <summary>How alike two clips are: the normalised correlation of their first second; 1 for the same clip under two names.</summary>
    private static double Similarity(float[] x, float[] y)
    {
        // The clips are lined up at their first sample and never shifted, so the same sound with a
        // delay in front can score low.
        int n = Math.Min(Math.Min(x.Length, y.Length), 22050);
        double xy = 0, xx = 0, yy = 0;
        for (int i = 0; i < n; i++)
        {
            xy += (double)x[i] * y[i];
            xx += (double)x[i] * x[i];
            yy += (double)y[i] * y[i];
        }
        // A silent clip would make the division below 0 / 0. Two silent clips count as alike, a
        // silent and a sounding one as different.
        if (xx == 0 || yy == 0) return xx == yy ? 1 : 0;
        // Loudness cancels out: if y is x at half volume, xy is 0.5 xx and the root is 0.5 xx,
        // giving 1. The absolute value makes an inverted copy count as alike too.
        return Math.Abs(xy) / Math.Sqrt(xx * yy);
    }
}
