using System.Numerics;

namespace Wakehouse.Engine.Audio;

/// <summary>
/// The audio sources of the scene and the device (or silent backend) they play through. Voices come from
/// a fixed pool, so a frame of sound allocates nothing. The listener is the active camera (the world origin,
/// facing forward, when there is none). Sounds run on real time, not game time: a time scale of 0 does not
/// hold them; <see cref="Paused"/> does.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const int MaxVoices = 48;

    /// <summary>One-shots beyond this take over the oldest one-shot, so a burst of impacts cannot starve the rest.</summary>
    public const int MaxOneShots = 32;

    public const float MinPitch = 0.01f;
    public const float MaxPitch = 4f;

    private const float SendEpsilon = 1e-4f;

    private readonly AudioVoice[] voices = new AudioVoice[MaxVoices];
    private IAudioBackend backend = new SilentAudioBackend();
    private float volume = 1f;
    private readonly float[] groupVolumes = [1f, 1f, 1f];
    private bool paused;
    private long startCounter;
    private int oneShotCount;

    public AudioSystem(GameHost host) : base(host)
    {
        for (int i = 0; i < voices.Length; i++) voices[i] = new AudioVoice();
    }

    /// <summary>The device sounds go to; the silent backend until the desktop sets a real one. Switching stops every voice.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            var next = value ?? new SilentAudioBackend();
            if (ReferenceEquals(next, backend)) return;
            StopAll();
            backend = next;
            backend.SetPaused(paused);
        }
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The volume of one group of clips, 0 to 1, on top of the master volume.</summary>
    public float GroupVolume(SoundGroup group) => (uint)group < (uint)groupVolumes.Length ? groupVolumes[(int)group] : 1f;

    /// <summary>Sets a group's volume; the voices playing its clips follow in the same frame.</summary>
    public void SetGroupVolume(SoundGroup group, float value)
    {
        if ((uint)group >= (uint)groupVolumes.Length) return;
        groupVolumes[(int)group] = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences every voice; they go on playing (and ending) unheard.</summary>
    public bool Muted { get; set; }

    /// <summary>Holds every voice where it is until unpaused.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            backend.SetPaused(value);
        }
    }

    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++) if (voices[i].Active) n++;
            return n;
        }
    }

    public int ActiveOneShotCount => oneShotCount;

    /// <summary>
    /// Raised when a clip starts on a voice (main or one-shot), after the device took it: what a caption or a
    /// listening enemy reacts to. Raised on the main thread; raising it allocates nothing.
    /// </summary>
    public event Action<AudioSource, SoundClip>? SoundStarted;

    /// <summary>The volume scale of the clip <see cref="SoundStarted"/> is being raised for (1 for a clip played at its source's volume).</summary>
    public float StartedVolumeScale { get; private set; } = 1f;

    /// <summary>Uploads every sound clip of the registry to the device, so that no first play waits for it.</summary>
    public void Preload(ResourceRegistry resources)
    {
        foreach (var name in resources.Names)
            if (resources.Load<SoundClip>(name) is { } clip) backend.Load(clip);
    }

    public void StopAll()
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Active) Release(i);
    }

    // ---- called by audio sources ----

    internal void PlayMain(AudioSource source, SoundClip clip)
    {
        int slot = source.MainVoice;
        if (slot < 0 || voices[slot].Source != source || voices[slot].OneShot) slot = FindSlot(oneShot: false);
        if (slot < 0) return;
        Start(slot, source, clip, oneShot: false, source.Loop, 1f);
    }

    internal void PlayOneShot(AudioSource source, SoundClip clip, float volumeScale)
    {
        int slot = FindSlot(oneShot: true);
        if (slot < 0) return;
        Start(slot, source, clip, oneShot: true, loop: false, volumeScale);
    }

    internal void Stop(AudioSource source)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Source == source) Release(i);
        source.MainVoice = -1;
    }

    internal bool IsPlaying(AudioSource source)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Source == source && backend.IsVoicePlaying(i)) return true;
        return false;
    }

    // ---- the frame ----

    protected internal override void FrameStart() => backend.Update(Host.Time.UnscaledDeltaTime);

    protected internal override void LateFrame(float dt)
    {
        GetListener(out var listenerPosition, out var listenerRight);
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (!v.Active) continue;
            if (!backend.IsVoicePlaying(i))
            {
                Release(i);
                continue;
            }
            var source = v.Source!;
            Spatialize(source, listenerPosition, listenerRight);
            float gain = VoiceGain(source.Gain, v.VolumeScale * GroupVolume(v.Clip!.Group));
            float pitch = SendPitch(source.Pitch);
            if (MathF.Abs(gain - v.SentGain) > SendEpsilon || MathF.Abs(source.Pan - v.SentPan) > SendEpsilon || MathF.Abs(pitch - v.SentPitch) > SendEpsilon)
            {
                backend.SetVoice(i, gain, source.Pan, pitch);
                v.SentGain = gain;
                v.SentPan = source.Pan;
                v.SentPitch = pitch;
            }
        }
    }

    protected internal override void SceneUnloading() => StopAll();

    // ---- helpers ----

    private void Start(int slot, AudioSource source, SoundClip clip, bool oneShot, bool loop, float volumeScale)
    {
        if (voices[slot].Active) Release(slot);
        GetListener(out var listenerPosition, out var listenerRight);
        Spatialize(source, listenerPosition, listenerRight);
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        float gain = VoiceGain(source.Gain, scale * GroupVolume(clip.Group));
        float pitch = SendPitch(source.Pitch);
        if (!backend.StartVoice(slot, clip, loop, gain, source.Pan, pitch)) return;

        var v = voices[slot];
        v.Source = source;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.Loop = loop;
        v.VolumeScale = scale;
        v.StartOrder = ++startCounter;
        v.SentGain = gain;
        v.SentPan = source.Pan;
        v.SentPitch = pitch;
        if (oneShot) oneShotCount++;
        else source.MainVoice = slot;
        StartedVolumeScale = scale;
        SoundStarted?.Invoke(source, clip);
    }

    private void Release(int slot)
    {
        var v = voices[slot];
        backend.StopVoice(slot);
        if (v.OneShot) oneShotCount--;
        else if (v.Source != null && v.Source.MainVoice == slot) v.Source.MainVoice = -1;
        v.Clear();
    }

    /// <summary>A free slot, else the oldest voice that will end by itself; one-shots past their cap replace the oldest one-shot.</summary>
    private int FindSlot(bool oneShot)
    {
        if (oneShot && oneShotCount >= MaxOneShots) return Oldest(oneShotsOnly: true);
        for (int i = 0; i < voices.Length; i++)
            if (!voices[i].Active) return i;
        return Oldest(oneShotsOnly: false);
    }

    private int Oldest(bool oneShotsOnly)
    {
        int best = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (!v.Active || v.Loop || (oneShotsOnly && !v.OneShot)) continue;
            if (best < 0 || v.StartOrder < voices[best].StartOrder) best = i;
        }
        return best;
    }

    private void GetListener(out Vector3 position, out Vector3 right)
    {
        var camera = Host.Rendering.ActiveCamera;
        if (camera == null || camera.IsDestroyed)
        {
            position = Vector3.Zero;
            right = Vector3.UnitX;
            return;
        }
        position = camera.Transform.Position;
        right = camera.Transform.Right;
    }

    /// <summary>Sets the source's gain (at volume scale 1, master volume included) and pan as heard from the listener.</summary>
    private void Spatialize(AudioSource source, Vector3 listenerPosition, Vector3 listenerRight)
    {
        float attenuation = 1f;
        float pan = 0f;
        if (source.Spatial)
        {
            var offset = source.Transform.Position - listenerPosition;
            float distance = offset.Length();
            attenuation = Attenuation(distance, source.MinDistance, source.MaxDistance);
            if (distance > 1e-4f)
            {
                pan = Math.Clamp(Vector3.Dot(offset, listenerRight) / distance, -1f, 1f);
                // A sound at the listener's feet comes from everywhere; only farther ones take a side.
                if (distance < source.MinDistance) pan *= distance / source.MinDistance;
            }
        }
        float gain = Muted ? 0f : volume * source.Volume * attenuation;
        source.Gain = float.IsNaN(gain) ? 0f : Math.Clamp(gain, 0f, 1f);
        source.Pan = float.IsNaN(pan) ? 0f : pan;
    }

    /// <summary>Full within the near distance, falling off with the inverse of distance, faded out to silence at the far distance.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        float inverse = minDistance / distance;
        float fade = (maxDistance - distance) / (maxDistance - minDistance);
        return inverse * fade;
    }

    private static float VoiceGain(float sourceGain, float volumeScale)
    {
        float g = sourceGain * volumeScale;
        return g > 0f ? Math.Min(g, 1f) : 0f;
    }

    private static float SendPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);
}
