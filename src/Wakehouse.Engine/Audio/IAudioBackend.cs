namespace Wakehouse.Engine.Audio;

/// <summary>
/// What the audio system plays through: a sound device, or the silent stand-in. The system owns a fixed
/// number of voice slots (0 up to <see cref="AudioSystem.MaxVoices"/>) and tells the backend what each slot
/// plays; the backend never picks slots itself.
/// Gain is 0 to 1. Pan is -1 (left) to 1 (right). Pitch is a playback-rate factor (1 is the recorded pitch).
/// </summary>
public interface IAudioBackend
{
    /// <summary>Prepares a clip for play ahead of its first use; <see cref="StartVoice"/> does it on demand otherwise.</summary>
    void Load(SoundClip clip);

    /// <summary>
    /// Starts <paramref name="clip"/> from its beginning on a slot, replacing whatever the slot played.
    /// False when the clip cannot be played (empty, or refused by the device): the slot is then idle.
    /// </summary>
    bool StartVoice(int voice, SoundClip clip, bool loop, float gain, float pan, float pitch);

    void SetVoice(int voice, float gain, float pan, float pitch);

    /// <summary>Silences a slot and frees what it held. Stopping an idle slot does nothing.</summary>
    void StopVoice(int voice);

    /// <summary>True from the start until the clip has played out (never, for a loop) or the slot is stopped. A paused voice still counts as playing.</summary>
    bool IsVoicePlaying(int voice);

    /// <summary>Holds every voice still, or lets them go on from where they were.</summary>
    void SetPaused(bool paused);

    /// <summary>Once per frame with the frame's real seconds, before the scene's components run.</summary>
    void Update(float realDeltaTime);
}
