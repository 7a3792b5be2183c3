/*
 * Checks what a playing source sounds like: its gain from distance, volumes, groups and mute, and
 * its pan from its side of the listener. Each test sets up an AudioScene, starts sources and steps
 * a frame so that the mix is worked out. It then reads Gain and Pan on the source or the values
 * that reached the silent backend's voice. Sources meant to be free of distance effects sit at the
 * origin, where the listening camera is.
 */
using System.Numerics;
using Wakehouse.Engine.Audio;

namespace Wakehouse.Engine.Tests.Audio;

public sealed class AudioMixTests
{
    [Fact]
    public void A_spatial_source_fades_with_distance_and_is_silent_beyond_its_far_distance()
    {
        using var scene = new AudioScene();
        float[] distances = [0.5f, 2f, 5f, 10f, 19f, 20f, 30f];
        var sources = new AudioSource[distances.Length];
        for (int i = 0; i < distances.Length; i++)
        {
            // The listener faces -Z, so the sources stand in a line straight ahead and differ only
            // in distance.
            sources[i] = scene.Source(new Vector3(0, 0, -distances[i]));
            sources[i].MinDistance = 1;
            sources[i].MaxDistance = 20;
            sources[i].Loop = true;
            sources[i].Play();
        }

        scene.Host.Step();

        // At 0.5 m the source is inside MinDistance and plays at full gain. From 2 to 19 m each
        // one must be strictly quieter than the one before, and at MaxDistance, 20 m, the gain is
        // exactly zero, not merely small.
        Assert.Equal(1f, sources[0].Gain);
        for (int i = 1; i < 5; i++) Assert.True(sources[i].Gain < sources[i - 1].Gain, $"{distances[i]} m is not quieter than {distances[i - 1]} m");
        Assert.True(sources[4].Gain > 0);
        Assert.Equal(0f, sources[5].Gain);
        Assert.Equal(0f, sources[6].Gain);
        // The gain computed by the source must be the one handed to its backend voice.
        Assert.Equal(sources[2].Gain, scene.Silent.VoiceGain(sources[2].MainVoice));
    }

    [Fact]
    public void A_moving_source_is_followed_every_frame()
    {
        using var scene = new AudioScene();
        var source = scene.Source(new Vector3(0, 0, -2));
        source.Loop = true;
        source.Play();
        scene.Host.Step();
        float near = scene.Silent.VoiceGain(source.MainVoice);

        // Nothing is restarted here; the move alone must reach the running voice on the next
        // frame.
        source.Transform.Position = new Vector3(0, 0, -12);
        scene.Host.Step();

        Assert.True(scene.Silent.VoiceGain(source.MainVoice) < near);
    }

    [Theory]
    [InlineData(5f, 0f, 0f, 0f, 1f)]       // to the right of a listener facing -Z
    [InlineData(-5f, 0f, 0f, 0f, -1f)]     // to the left
    [InlineData(0f, 0f, -5f, 0f, 0f)]      // straight ahead
    [InlineData(0f, 0f, 5f, 0f, 0f)]       // straight behind
    [InlineData(5f, 0f, 0f, 180f, -1f)]    // the listener turned round: right is now left
    [InlineData(0f, 0f, -5f, 90f, 1f)]     // turned left by 90°: what was ahead is now on the right
    public void A_spatial_source_is_panned_to_its_side_of_the_listener(float x, float y, float z, float listenerYaw, float expectedPan)
    {
        using var scene = new AudioScene();
        // A positive yaw about +Y turns the listener to its left. At 90 degrees it faces -X and
        // its right is -Z, so a source at z -5 gets pan 1.
        scene.Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYaw * MathF.PI / 180f);
        var source = scene.Source(new Vector3(x, y, z));
        source.Play();

        scene.Host.Step();

        Assert.Equal(expectedPan, source.Pan, 3);
        Assert.Equal(expectedPan, scene.Silent.VoicePan(source.MainVoice), 3);
    }

    [Fact]
    public void A_source_at_the_listener_takes_no_side()
    {
        using var scene = new AudioScene();
        // Five centimetres to the right is still practically inside the head. Going by direction
        // alone the pan would be 1, so closeness has to pull it towards the middle.
        var source = scene.Source(new Vector3(0.05f, 0, 0));
        source.Play();
        scene.Host.Step();
        Assert.True(MathF.Abs(source.Pan) < 0.1f);
        Assert.Equal(1f, source.Gain);
    }

    [Fact]
    public void A_flat_source_ignores_distance_and_side()
    {
        using var scene = new AudioScene();
        // At 50 m to the right a spatial source would be panned and faded; a flat one keeps its
        // own volume of 0.4 and pan 0.
        var source = scene.Source(new Vector3(50, 0, 0), spatial: false);
        source.Volume = 0.4f;
        source.Play();
        scene.Host.Step();
        Assert.Equal(0.4f, source.Gain, 5);
        Assert.Equal(0f, source.Pan);
    }

    /// <summary>
    /// Master and source volume multiply, as in 0.5 * 0.3 = 0.15. Mute brings the voice to zero but
    /// does not stop it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false, 0.5f)]
    [InlineData(1f, 0.3f, false, 0.3f)]
    [InlineData(0.5f, 0.3f, false, 0.15f)]
    [InlineData(1f, 1f, true, 0f)]
    public void Master_volume_and_mute_scale_every_voice(float master, float sourceVolume, bool muted, float expected)
    {
        using var scene = new AudioScene();
        scene.Host.Audio.Volume = master;
        scene.Host.Audio.Muted = muted;
        var source = scene.Source(Vector3.Zero);
        source.Volume = sourceVolume;
        source.Play();
        scene.Host.Step();
        Assert.Equal(expected, scene.Silent.VoiceGain(source.MainVoice), 4);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Each_group_scales_only_its_own_clips_and_a_change_reaches_the_voices_already_playing()
    {
        using var scene = new AudioScene();
        scene.Host.Audio.Volume = 0.5f;
        var groan = AudioScene.MakeClip("groan", 5f);
        // The group belongs to the clip, not to the source, so these clips are made separately and
        // the scene's shared clip is left untouched.
        groan.Group = SoundGroup.Voices;
        var wind = AudioScene.MakeClip("wind", 5f);
        wind.Group = SoundGroup.Ambience;
        var door = scene.Source(Vector3.Zero);
        var enemy = scene.Source(Vector3.Zero);
        enemy.Clip = groan;
        var air = scene.Source(Vector3.Zero);
        air.Clip = wind;
        door.Play();
        enemy.Play();
        air.Play();
        // The volumes are set after Play on purpose, to show that they reach voices already
        // started.
        scene.Host.Audio.SetGroupVolume(SoundGroup.Voices, 0.4f);
        scene.Host.Audio.SetGroupVolume(SoundGroup.Ambience, 0f);
        scene.Host.Step();

        // Master alone gives the door 0.5, the voices get 0.5 * 0.4 = 0.2 and the ambience 0. The
        // silenced source still counts as playing.
        Assert.Equal(0.5f, scene.Silent.VoiceGain(door.MainVoice), 4);
        Assert.Equal(0.2f, scene.Silent.VoiceGain(enemy.MainVoice), 4);
        Assert.Equal(0f, scene.Silent.VoiceGain(air.MainVoice), 4);
        Assert.True(air.IsPlaying);
    }

    /// <summary>
    /// The scale multiplies the source volume of 0.7: 0.5 gives 0.35, while 4 would give 2.8 and is
    /// held at 1. A negative scale or NaN ends up as silence.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.35f)]
    [InlineData(4f, 1f)]          // a hard throw is as loud as the device allows, not louder
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_one_shot_scales_the_source_volume(float volumeScale, float expected)
    {
        using var scene = new AudioScene();
        var source = scene.Source(Vector3.Zero);
        source.Volume = 0.7f;
        // With no clip of its own the source has no main voice, so the one-shot is the sole voice
        // and can be read from the backend as voice 0.
        source.Clip = null;
        source.PlayOneShot(scene.Clip, volumeScale);
        scene.Host.Step();
        Assert.Equal(expected, scene.Silent.VoiceGain(0), 4);
    }

    [Fact]
    public void A_steady_frame_of_mixing_allocates_nothing()
    {
        using var scene = new AudioScene();
        for (int i = 0; i < 12; i++)
        {
            var s = scene.Source(new Vector3(i - 6, 0, -3));
            s.Loop = true;
            s.Play();
            // The 5 s one-shots outlast the measured second, so no voice ends while allocations
            // are counted.
            s.PlayOneShot(AudioScene.MakeClip("long", 5f), 0.5f);
        }
        // A few frames run first, so that whatever is set up at the start is not counted.
        scene.Host.Step(3);

        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                // The audio system is driven directly, which keeps the rest of the host's frame
                // out of the measurement.
                scene.Host.Audio.FrameStart();
                scene.Host.Audio.LateFrame(1f / 60f);
            }
        }));
    }
}
