using Raylib_cs;
using Wakehouse.Engine.Audio;

namespace Wakehouse.Desktop.Audio;

/// <summary>
/// One clip on the sound device: the uploaded sound and its aliases (one per voice that plays it at the
/// same time), and for loops a WAV image in native memory that music streams read from while they play.
/// </summary>
internal sealed unsafe class RaylibClip(RaylibAudioBackend owner, SoundClip clip, Sound sound)
{
    public RaylibAudioBackend Owner { get; } = owner;
    public SoundClip Clip { get; } = clip;

    /// <summary>The uploaded sound first, then its aliases; all share the sound's samples.</summary>
    public List<Sound> Instances { get; } = [sound];
    public List<bool> InstanceInUse { get; } = [false];

    public List<Music> Streams { get; } = [];
    public List<bool> StreamInUse { get; } = [];

    /// <summary>The WAV image the loop streams decode from; it must outlive every one of them.</summary>
    public byte* WavImage { get; set; }
    public int WavImageSize { get; set; }
}
