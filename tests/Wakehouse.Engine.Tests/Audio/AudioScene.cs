/*
 * Sets up the shared ground for the audio tests: a host whose audio goes to a silent backend, so
 * voices can be inspected without a sound device. A test creates one, asks Source for emitters,
 * steps Host and reads the results from the sources or from Silent. Disposing it disposes the
 * host.
 */
using System.Numerics;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Engine.Tests.Audio;

/// <summary>A headless host with a listening camera at the origin (facing -Z, right is +X) and a half-second clip.</summary>
internal sealed class AudioScene : IDisposable
{
    public AudioScene()
    {
        Host = new HeadlessHost();
        Silent = new SilentAudioBackend();
        Host.Audio.Backend = Silent;
        Camera = Host.CreateObject("Camera").AddComponent<Camera>();
        Clip = MakeClip("half", 0.5f);
    }

    public HeadlessHost Host { get; }
    public SilentAudioBackend Silent { get; }
    public Camera Camera { get; }
    public SoundClip Clip { get; }

    public static SoundClip MakeClip(string name, float seconds)
    {
        // The sample count is cut to a whole number: 0.5 s gives 11025 samples.
        var samples = new float[(int)(seconds * 22050)];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.5f;
        return new SoundClip(name, samples, 22050);
    }

    /// <summary>
    /// The source is returned ready but not started, and each one gets its own object while sharing
    /// Clip.
    /// </summary>
    public AudioSource Source(Vector3 position, bool spatial = true)
    {
        var obj = Host.CreateObject("Source");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip;
        source.Spatial = spatial;
        return source;
    }

    public void Dispose() => Host.Dispose();
}
