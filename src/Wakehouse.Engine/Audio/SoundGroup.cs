namespace Wakehouse.Engine.Audio;

/// <summary>The mix a clip belongs to; each has its own volume under the master volume.</summary>
public enum SoundGroup
{
    Effects,
    Ambience,
    Voices,
}
