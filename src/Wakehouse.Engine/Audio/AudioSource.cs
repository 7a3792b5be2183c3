namespace Wakehouse.Engine.Audio;

/// <summary>
/// Plays sound clips from its scene object's position. <see cref="Play"/> plays <see cref="Clip"/> on the
/// source's one main voice (a new play cuts off the last); <see cref="PlayOneShot"/> layers clips on top of it.
/// Switching the source off stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;

    public SoundClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 is an octave up and twice as short. The device plays from 0.01 to 4.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped; read when play starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> each time the source is switched on.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>
    /// Heard from its position, fading with distance and panned to the side it is on. On by default, since
    /// nearly every sound in the house comes from somewhere; ambience turns it off.
    /// </summary>
    public bool Spatial { get; set; } = true;

    /// <summary>Within this distance the source is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>At and beyond this distance the source is silent.</summary>
    public float MaxDistance { get; set; } = 20f;

    /// <summary>Gain of the last mix (master volume, volume and fall-off; a one-shot's scale comes on top), 0 to 1.</summary>
    public float Gain { get; internal set; }

    /// <summary>Side of the last mix: -1 left of the listener, 1 right.</summary>
    public float Pan { get; internal set; }

    internal int MainVoice { get; set; } = -1;

    /// <summary>The main voice or a one-shot is still sounding.</summary>
    public bool IsPlaying => SceneObjectOrNull != null && !IsDestroyed && Host.Audio.IsPlaying(this);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Host.Audio.Stop(this);

    /// <summary>Plays <see cref="Clip"/> from its start on the main voice; nothing without a clip or while the source is off.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        Host.Audio.PlayMain(this, Clip);
    }

    /// <summary>Plays a clip once over whatever the source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Host.Audio.PlayOneShot(this, clip, volumeScale);
    }

    /// <summary>Stops the main voice and the one-shots.</summary>
    public void Stop()
    {
        if (SceneObjectOrNull == null || IsDestroyed) return;
        Host.Audio.Stop(this);
    }
}
