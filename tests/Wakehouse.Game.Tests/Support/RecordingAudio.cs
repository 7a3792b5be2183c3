/*
 * Wraps a silent audio backend and keeps a list of the clips started through it. StartVoice logs
 * the call and then forwards it; the other calls go straight through, so voices behave as the
 * silent device has them.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.Audio;

namespace Wakehouse.Game.Tests;

/// <summary>A silent device that writes down every clip started on it, with the game time and pitch.</summary>
internal sealed class RecordingAudio(GameHost host) : IAudioBackend
{
    private readonly SilentAudioBackend silent = new();

    public List<(string Clip, float Time, float Pitch)> Started { get; } = new();

    public void Load(SoundClip clip) => silent.Load(clip);

    public bool StartVoice(int voice, SoundClip clip, bool loop, float gain, float pan, float pitch)
    {
        // Logged before forwarding, so a start is listed even if the silent device returns false.
        Started.Add((clip.Name, host.Time.Now, pitch));
        return silent.StartVoice(voice, clip, loop, gain, pan, pitch);
    }

    public void SetVoice(int voice, float gain, float pan, float pitch) => silent.SetVoice(voice, gain, pan, pitch);
    public void StopVoice(int voice) => silent.StopVoice(voice);
    public bool IsVoicePlaying(int voice) => silent.IsVoicePlaying(voice);
    public void SetPaused(bool paused) => silent.SetPaused(paused);
    public void Update(float realDeltaTime) => silent.Update(realDeltaTime);
}
