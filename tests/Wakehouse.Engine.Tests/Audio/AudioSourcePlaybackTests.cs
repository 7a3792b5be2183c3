/*
 * Checks when voices start and end: main clips, overlapping one-shots, loops, pauses, switched-off
 * objects, scene loads and a change of backend. The tests take their sources from AudioScene,
 * whose standard clip lasts half a second, and step the host past or just short of the expected
 * end. They compare IsPlaying with two counts, the audio system's own and the silent backend's, so
 * a voice that one side forgets shows up.
 */
using System.Numerics;
using Wakehouse.Engine.Audio;

namespace Wakehouse.Engine.Tests.Audio;

public sealed class AudioSourcePlaybackTests
{
    /// <summary>
    /// The duration is 0.5 s divided by the pitch, so pitch 2 gives 0.25 s. The test looks at 90%
    /// and at 110% of that time, which leaves room for the length of a frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void A_played_clip_lasts_its_length_over_its_pitch(float pitch, float seconds)
    {
        using var scene = new AudioScene();
        var source = scene.Source(Vector3.Zero);
        source.Pitch = pitch;

        source.Play();
        Assert.True(source.IsPlaying);
        scene.Host.StepSeconds(seconds * 0.9f);
        Assert.True(source.IsPlaying);
        scene.Host.StepSeconds(seconds * 0.2f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, scene.Host.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Playing_again_restarts_the_clip_on_the_same_voice()
    {
        using var scene = new AudioScene();
        var source = scene.Source(Vector3.Zero);

        source.Play();
        scene.Host.StepSeconds(0.3f);
        // Without a restart the clip would have ended at 0.5 s, and 0.6 s have passed by the next
        // check. The count of one shows that no second voice was added, and another 0.3 s brings
        // the restarted clip past its end.
        source.Play();
        scene.Host.StepSeconds(0.3f);

        Assert.True(source.IsPlaying);
        Assert.Equal(1, scene.Host.Audio.ActiveVoiceCount);
        scene.Host.StepSeconds(0.3f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_plays_on_until_stopped()
    {
        using var scene = new AudioScene();
        var source = scene.Source(Vector3.Zero);
        source.Loop = true;

        source.Play();
        // More than four rounds of the half-second clip, so a voice that ended after one round
        // would be noticed.
        scene.Host.StepSeconds(2.2f);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, scene.Silent.PlayingVoiceCount);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_voice()
    {
        using var scene = new AudioScene();
        var source = scene.Source(Vector3.Zero);
        var longClip = AudioScene.MakeClip("long", 2f);

        // The main clip lasts 2 s and so outlives both one-shots.
        source.Clip = longClip;
        source.Play();
        source.PlayOneShot(scene.Clip);
        scene.Host.StepSeconds(0.2f);
        source.PlayOneShot(scene.Clip);
        // The main voice and two one-shots sound together, since a one-shot never replaces an
        // earlier sound of its source here.
        Assert.Equal(3, scene.Host.Audio.ActiveVoiceCount);

        // The first one-shot is now 0.6 s old and the second 0.4 s, so the main voice and one
        // one-shot remain.
        scene.Host.StepSeconds(0.4f); // the first one-shot has ended, the second has not
        Assert.Equal(2, scene.Host.Audio.ActiveVoiceCount);
        Assert.Equal(1, scene.Host.Audio.ActiveOneShotCount);

        // Stop ends the remaining one-shot together with the main voice.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, scene.Host.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_until_it_ends()
    {
        using var scene = new AudioScene();
        var source = scene.Source(Vector3.Zero);
        // Leaves the source without a main voice, so IsPlaying can only be answered from its
        // one-shot.
        source.Clip = null;

        source.PlayOneShot(scene.Clip);
        Assert.True(source.IsPlaying);
        scene.Host.StepSeconds(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_burst_of_one_shots_is_capped_and_leaves_main_voices_alone()
    {
        using var scene = new AudioScene();
        var music = scene.Source(Vector3.Zero);
        music.Loop = true;
        music.Play();
        var impacts = scene.Source(Vector3.Zero);

        // Asks for ten more than the limit within one frame. Only the number of voices is checked,
        // not which of the shots are kept.
        for (int i = 0; i < AudioSystem.MaxOneShots + 10; i++) impacts.PlayOneShot(scene.Clip);

        Assert.Equal(AudioSystem.MaxOneShots, scene.Host.Audio.ActiveOneShotCount);
        // The extra one is the looping music: main voices neither count towards the limit nor give
        // way to one-shots.
        Assert.Equal(AudioSystem.MaxOneShots + 1, scene.Silent.PlayingVoiceCount);
        Assert.True(music.IsPlaying);
        scene.Host.StepSeconds(0.6f);
        Assert.Equal(0, scene.Host.Audio.ActiveOneShotCount);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_plays_nothing()
    {
        using var scene = new AudioScene();
        // A resource of another type under a known name must load as null, just like a name that
        // is not registered.
        scene.Host.Resources.Register("not_a_sound", "text");
        var source = scene.Source(Vector3.Zero);

        source.Clip = scene.Host.Resources.Load<SoundClip>("no_such_clip");
        Assert.Null(source.Clip);
        Assert.Null(scene.Host.Resources.Load<SoundClip>("not_a_sound"));

        // Neither call may throw or take a voice when there is no clip.
        source.Play();
        source.PlayOneShot(null);
        scene.Host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, scene.Silent.PlayingVoiceCount);
    }

    [Fact]
    public void An_empty_clip_does_not_start_a_voice()
    {
        using var scene = new AudioScene();
        var source = scene.Source(Vector3.Zero);
        // A clip object with no samples differs from null, but it must not take a voice that has
        // nothing to play.
        source.Clip = new SoundClip("empty", []);

        source.Play();
        source.PlayOneShot(source.Clip);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, scene.Host.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_source_plays_on_awake_only_when_asked()
    {
        using var scene = new AudioScene();
        var quiet = scene.Source(Vector3.Zero);

        var obj = scene.Host.CreateObject("Ambience");
        // PlayOnAwake and the clip are set before the component is added, because outside a scene
        // load it has to start during AddComponent; no frame is stepped before the check.
        var ambience = new AudioSource { Clip = scene.Clip, PlayOnAwake = true };
        obj.AddComponent(ambience);

        Assert.False(quiet.IsPlaying);
        Assert.True(ambience.IsPlaying);
    }

    [Fact]
    public void Switching_a_source_off_stops_it_and_a_switched_off_source_cannot_play()
    {
        using var scene = new AudioScene();
        var source = scene.Source(Vector3.Zero);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(scene.Clip);

        // Ends the looping main voice and the one-shot at once, without waiting for a frame.
        source.SceneObject.SetActive(false);
        Assert.Equal(0, scene.Silent.PlayingVoiceCount);

        // While the object is off, both ways of starting a sound are ignored.
        source.Play();
        source.PlayOneShot(scene.Clip);
        Assert.False(source.IsPlaying);

        source.SceneObject.SetActive(true);
        source.Play();
        // Destroying the object must also release its voice before the next step.
        scene.Host.Destroy(source.SceneObject);
        Assert.Equal(0, scene.Silent.PlayingVoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_scene_load_silences_the_old_scene()
    {
        using var scene = new AudioScene();
        var clip = scene.Clip;
        scene.Host.RegisterScene("house", host =>
        {
            var source = host.CreateObject("Wind").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            // Here the flag is set after AddComponent, and the load must still honour it once the
            // scene has been built.
            source.PlayOnAwake = true;
        });

        scene.Host.LoadScene("house");
        Assert.Equal(1, scene.Host.Audio.ActiveVoiceCount);
        // The wind loops and would never end by itself. A count of one after the reload means that
        // the old voice was stopped and the new scene started its own.
        scene.Host.ReloadScene();

        Assert.Equal(1, scene.Host.Audio.ActiveVoiceCount);
        Assert.Equal(1, scene.Silent.PlayingVoiceCount);
    }

    [Fact]
    public void Pausing_holds_voices_while_a_zero_time_scale_does_not()
    {
        using var scene = new AudioScene();
        var source = scene.Source(Vector3.Zero);

        source.Play();
        scene.Host.StepSeconds(0.2f);
        // The clip has played 0.2 s. A whole second passes in the pause without using it up, so
        // after another 0.2 s it stands at 0.4 of 0.5 s and still plays; 0.15 s more ends it.
        scene.Host.Audio.Paused = true;
        scene.Host.StepSeconds(1f);
        Assert.True(source.IsPlaying);

        scene.Host.Audio.Paused = false;
        scene.Host.StepSeconds(0.2f);
        Assert.True(source.IsPlaying);
        scene.Host.StepSeconds(0.15f);
        Assert.False(source.IsPlaying);

        // Sound does not follow the game's time scale: at zero the clip still runs out after half
        // a second. Only Paused holds it.
        scene.Host.Time.TimeScale = 0;
        source.Play();
        scene.Host.StepSeconds(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Switching_the_backend_stops_what_the_old_one_played()
    {
        using var scene = new AudioScene();
        var source = scene.Source(Vector3.Zero);
        source.Loop = true;
        source.Play();

        var next = new SilentAudioBackend();
        // The old backend's voice is stopped and not carried over, so even a looping source has to
        // be played again to be heard on the new one.
        scene.Host.Audio.Backend = next;

        Assert.Equal(0, scene.Silent.PlayingVoiceCount);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.Equal(1, next.PlayingVoiceCount);
    }

    [Fact]
    public void Every_start_that_the_device_takes_is_announced_with_its_source_and_clip_even_when_muted()
    {
        using var scene = new AudioScene();
        var started = new List<(AudioSource, string)>();
        // Keeps the clip's name beside the source, so the final comparison covers order, source
        // and clip.
        scene.Host.Audio.SoundStarted += (s, c) => started.Add((s, c.Name));
        scene.Host.Audio.Muted = true;
        var source = scene.Source(Vector3.Zero);
        var other = AudioScene.MakeClip("other", 0.2f);

        source.Play();
        source.PlayOneShot(other);
        // Neither an empty clip nor a source that is switched off starts a voice, so these calls
        // must not be announced. Muting only silences the sound, so the first two starts are.
        source.PlayOneShot(new SoundClip("empty", []));
        source.SceneObject.SetActive(false);
        source.Play();

        Assert.Equal([(source, "half"), (source, "other")], started);
    }
}
