namespace Wakehouse.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time exactly as a device would: a voice lasts its clip's length divided by its
/// pitch, on real (unscaled) frame time, and holds still while paused. Headless runs, tests and machines
/// without a sound device therefore see the same playing and stopping as a player hears.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private SoundClip?[] clips = new SoundClip?[AudioSystem.MaxVoices];
    private double[] positions = new double[AudioSystem.MaxVoices];
    private bool[] loops = new bool[AudioSystem.MaxVoices];
    private float[] gains = new float[AudioSystem.MaxVoices];
    private float[] pans = new float[AudioSystem.MaxVoices];
    private float[] pitches = new float[AudioSystem.MaxVoices];

    public bool Paused { get; private set; }

    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < clips.Length; i++) if (clips[i] != null) n++;
            return n;
        }
    }

    public void Load(SoundClip clip) { }

    public bool StartVoice(int voice, SoundClip clip, bool loop, float gain, float pan, float pitch)
    {
        EnsureSlot(voice);
        if (clip.Samples.Length == 0)
        {
            clips[voice] = null;
            return false;
        }
        clips[voice] = clip;
        positions[voice] = 0;
        loops[voice] = loop;
        SetVoice(voice, gain, pan, pitch);
        return true;
    }

    public void SetVoice(int voice, float gain, float pan, float pitch)
    {
        if ((uint)voice >= (uint)clips.Length) return;
        gains[voice] = gain;
        pans[voice] = pan;
        pitches[voice] = pitch;
    }

    public void StopVoice(int voice)
    {
        if ((uint)voice < (uint)clips.Length) clips[voice] = null;
    }

    public bool IsVoicePlaying(int voice) => (uint)voice < (uint)clips.Length && clips[voice] != null;

    public void SetPaused(bool paused) => Paused = paused;

    public void Update(float realDeltaTime)
    {
        if (Paused || !(realDeltaTime > 0)) return;
        for (int i = 0; i < clips.Length; i++)
        {
            var clip = clips[i];
            if (clip == null) continue;
            double length = (double)clip.Samples.Length / clip.SampleRate;
            double pos = positions[i] + realDeltaTime * pitches[i];
            if (pos >= length)
            {
                if (loops[i]) pos %= length;
                else
                {
                    clips[i] = null;
                    continue;
                }
            }
            positions[i] = pos;
        }
    }

    /// <summary>Seconds into its clip that a slot has played; 0 for an idle slot.</summary>
    public float VoicePosition(int voice) => IsVoicePlaying(voice) ? (float)positions[voice] : 0;

    public float VoiceGain(int voice) => IsVoicePlaying(voice) ? gains[voice] : 0;

    public float VoicePan(int voice) => IsVoicePlaying(voice) ? pans[voice] : 0;

    public SoundClip? VoiceClip(int voice) => (uint)voice < (uint)clips.Length ? clips[voice] : null;

    private void EnsureSlot(int voice)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(voice);
        if (voice < clips.Length) return;
        int size = Math.Max(voice + 1, clips.Length * 2);
        Array.Resize(ref clips, size);
        Array.Resize(ref positions, size);
        Array.Resize(ref loops, size);
        Array.Resize(ref gains, size);
        Array.Resize(ref pans, size);
        Array.Resize(ref pitches, size);
    }
}
