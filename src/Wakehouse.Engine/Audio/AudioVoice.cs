namespace Wakehouse.Engine.Audio;

/// <summary>One slot of the audio system's fixed pool: which source plays what on it.</summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public SoundClip? Clip;
    public bool OneShot;
    public bool Loop;
    public float VolumeScale;
    public long StartOrder;
    public float SentGain;
    public float SentPan;
    public float SentPitch;

    public bool Active => Source != null;

    public void Clear()
    {
        Source = null;
        Clip = null;
        OneShot = false;
        Loop = false;
    }
}
