namespace Wakehouse.Engine.Audio;

/// <summary>A mono sound: samples from -1 to 1 at a sample rate.</summary>
public sealed class SoundClip(string name, float[] samples, int sampleRate = 22050)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => SampleRate <= 0 ? 0 : (float)Samples.Length / SampleRate;

    /// <summary>Set by an audio device that has uploaded the clip.</summary>
    public object? DeviceHandle { get; set; }

    public override string ToString() => Name;
}
