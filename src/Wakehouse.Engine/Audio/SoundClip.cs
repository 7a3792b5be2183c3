namespace Wakehouse.Engine.Audio;

/// <summary>A mono sound: samples from -1 to 1 at a sample rate.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate = 22050)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "a clip needs a positive sample rate");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Whose volume it plays at: effects unless told.</summary>
    public SoundGroup Group { get; set; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>Set by an audio device that has uploaded the clip.</summary>
    public object? DeviceHandle { get; set; }

    public override string ToString() => Name;
}
