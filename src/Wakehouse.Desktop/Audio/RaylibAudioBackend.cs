/*
 * Maps numbered voices onto raylib sounds and music streams. StartVoice frees the voice, gets the
 * clip's device record from Prepare, takes an unused instance or stream from it, sets gain, pan
 * and pitch, and plays it. SetVoice, StopVoice, IsVoicePlaying and SetPaused then find that
 * instance again through three arrays indexed by voice. Update has to be called regularly while
 * loops play, or their buffers run dry. Dispose stops the voices before it frees what they were
 * using.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Wakehouse.Engine;
using Wakehouse.Engine.Audio;

namespace Wakehouse.Desktop.Audio;

/// <summary>
/// Plays the audio system's voices on the sound device. A clip is uploaded once as a sound; voices that
/// play it at the same time each get an alias of it, so overlapping one-shots never cut each other off.
/// Loops play as music streams over an in-memory WAV image, which the device repeats without a gap.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Has to stay 0, the value new array elements hold, so that slots added by EnsureSlot begin
    /// idle.
    /// </summary>
    private const int Idle = 0;
    private const int SoundVoice = 1;
    private const int StreamVoice = 2;

    private readonly Log log;
    /// <summary>
    /// Records of the clips this backend has uploaded; Dispose walks the list to free their device
    /// memory.
    /// </summary>
    private readonly List<RaylibClip> loaded = [];
    /// <summary>
    /// kinds, clips and instances are parallel, one element per voice. A voice's clip is null
    /// exactly when its kind is Idle, and its instance number indexes the clip's Instances or
    /// Streams depending on the kind.
    /// </summary>
    private int[] kinds = new int[AudioSystem.MaxVoices];
    private RaylibClip?[] clips = new RaylibClip?[AudioSystem.MaxVoices];
    private int[] instances = new int[AudioSystem.MaxVoices];
    private bool paused;
    private bool disposed;

    private RaylibAudioBackend(Log log) => this.log = log;

    /// <summary>Opens the sound device; null when there is none, and the game then runs on the silent backend.</summary>
    public static RaylibAudioBackend? TryOpen(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            // A missing native library or entry point throws here and is logged as an error, while
            // a machine with no sound device returns normally and is caught by the readiness check
            // below. Other exceptions pass to the caller.
            Raylib.InitAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Error($"The sound device cannot be opened: {e.Message}");
            return null;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device: the game plays silent.");
            return null;
        }
        log.Info("Sound device open.");
        return new RaylibAudioBackend(log);
    }

    /// <summary>Plays through a device that <see cref="AudioDevice.Open"/> has already opened.</summary>
    public static RaylibAudioBackend OnOpenDevice(Log log) => new(log);

    /// <summary>
    /// Uploads ahead of time so that the first StartVoice need not. A refused clip gets no handle,
    /// so StartVoice tries it again.
    /// </summary>
    public void Load(SoundClip clip) => Prepare(clip);

    public bool StartVoice(int voice, SoundClip clip, bool loop, float gain, float pan, float pitch)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(voice);
        EnsureSlot(voice);
        // Stopping first releases the instance this voice held, so restarting the same clip can
        // reuse it. It also means that a false return leaves the voice idle, not playing its
        // former sound.
        StopVoice(voice);
        if (disposed || clip.Samples.Length == 0) return false;
        // Loops need this too, although they do not play the uploaded sound: the record it returns
        // holds their streams.
        var rc = Prepare(clip);
        if (rc == null) return false;

        if (loop)
        {
            int stream = AcquireStream(rc);
            if (stream < 0) return false;
            var music = rc.Streams[stream];
            Apply(music, gain, pan, pitch);
            Raylib.PlayMusicStream(music);
            // A voice started during a pause is played and paused at once, so the resume in
            // SetPaused finds it in the same state as the others.
            if (paused) Raylib.PauseMusicStream(music);
            kinds[voice] = StreamVoice;
            instances[voice] = stream;
        }
        else
        {
            int instance = AcquireInstance(rc);
            var sound = rc.Instances[instance];
            Apply(sound, gain, pan, pitch);
            Raylib.PlaySound(sound);
            if (paused) Raylib.PauseSound(sound);
            kinds[voice] = SoundVoice;
            instances[voice] = instance;
        }
        clips[voice] = rc;
        return true;
    }

    public void SetVoice(int voice, float gain, float pan, float pitch)
    {
        // The cast to uint covers both ends in one test: -1 becomes 4294967295, which is beyond
        // any array length. An unknown voice is ignored here, whereas StartVoice throws on a
        // negative one and grows the arrays for a large one.
        if ((uint)voice >= (uint)kinds.Length) return;
        var rc = clips[voice];
        if (rc == null) return;
        if (kinds[voice] == SoundVoice) Apply(rc.Instances[instances[voice]], gain, pan, pitch);
        else if (kinds[voice] == StreamVoice) Apply(rc.Streams[instances[voice]], gain, pan, pitch);
    }

    public void StopVoice(int voice)
    {
        if ((uint)voice >= (uint)kinds.Length) return;
        var rc = clips[voice];
        if (rc != null)
        {
            int i = instances[voice];
            if (kinds[voice] == SoundVoice)
            {
                Raylib.StopSound(rc.Instances[i]);
                // This is where an instance becomes free again. A sound that ends by itself stays
                // marked as in use until its voice is stopped or restarted.
                rc.InstanceInUse[i] = false;
            }
            else if (kinds[voice] == StreamVoice)
            {
                Raylib.StopMusicStream(rc.Streams[i]);
                rc.StreamInUse[i] = false;
            }
        }
        kinds[voice] = Idle;
        clips[voice] = null;
    }

    public bool IsVoicePlaying(int voice)
    {
        if ((uint)voice >= (uint)kinds.Length) return false;
        var rc = clips[voice];
        if (rc == null) return false;
        // The device reports a paused sound as not playing; to the game it is still under way.
        if (paused) return true;
        return kinds[voice] == SoundVoice
            ? Raylib.IsSoundPlaying(rc.Instances[instances[voice]])
            : Raylib.IsMusicStreamPlaying(rc.Streams[instances[voice]]);
    }

    public void SetPaused(bool pause)
    {
        if (paused == pause) return;
        paused = pause;
        for (int v = 0; v < kinds.Length; v++)
        {
            var rc = clips[v];
            if (rc == null) continue;
            if (kinds[v] == SoundVoice)
            {
                // An occupied voice is either a sound or a stream, so the else branch below can
                // take the stream for granted.
                if (pause) Raylib.PauseSound(rc.Instances[instances[v]]);
                else Raylib.ResumeSound(rc.Instances[instances[v]]);
            }
            else
            {
                if (pause) Raylib.PauseMusicStream(rc.Streams[instances[v]]);
                else Raylib.ResumeMusicStream(rc.Streams[instances[v]]);
            }
        }
    }

    /// <summary>Keeps the loop streams fed; the device plays the sounds by itself.</summary>
    public void Update(float realDeltaTime)
    {
        for (int v = 0; v < kinds.Length; v++)
            if (kinds[v] == StreamVoice && clips[v] is { } rc) Raylib.UpdateMusicStream(rc.Streams[instances[v]]);
    }

    /// <summary>Stops every voice, frees every clip from the device, and closes it. Call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        for (int v = 0; v < kinds.Length; v++) StopVoice(v);
        foreach (var rc in loaded)
        {
            // Streams read from the WAV image while they exist, so they are unloaded before it is
            // freed further down.
            foreach (var music in rc.Streams) Raylib.UnloadMusicStream(music);
            // Aliases borrow the sound's samples, so they go before it.
            for (int i = rc.Instances.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(rc.Instances[i]);
            Raylib.UnloadSound(rc.Instances[0]);
            if (rc.WavImage != null) NativeMemory.Free(rc.WavImage);
            rc.WavImage = null;
            // Clears the handle only if it is still this record, so one that another backend has
            // since put on the clip survives.
            if (ReferenceEquals(rc.Clip.DeviceHandle, rc)) rc.Clip.DeviceHandle = null;
        }
        loaded.Clear();
        // The backend closes the device even if AudioDevice.Open was what opened it.
        Raylib.CloseAudioDevice();
        disposed = true;
    }

    // ---- helpers ----

    private RaylibClip? Prepare(SoundClip clip)
    {
        // A handle made by another backend instance does not count as known, because its sounds
        // belong to that owner; the clip is then uploaded again and the handle replaced.
        if (clip.DeviceHandle is RaylibClip known && known.Owner == this) return known;
        if (disposed || clip.Samples.Length == 0) return null;

        var pcm = ToPcm16(clip.Samples);
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length, // frames; one sample each in mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The device converts and copies the samples, so the pinned array may go once this returns.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            log.Error($"The sound device refused the clip '{clip.Name}'.");
            return null;
        }
        var rc = new RaylibClip(this, clip, sound);
        loaded.Add(rc);
        clip.DeviceHandle = rc;
        return rc;
    }

    /// <summary>
    /// Returns the first free instance, or adds an alias when all are busy. Instance 0 is the
    /// uploaded sound itself and the rest borrow its samples, so three overlapping plays need the
    /// sound and two aliases. The list does not shrink until Dispose.
    /// </summary>
    private static int AcquireInstance(RaylibClip rc)
    {
        for (int i = 0; i < rc.Instances.Count; i++)
        {
            if (rc.InstanceInUse[i]) continue;
            rc.InstanceInUse[i] = true;
            return i;
        }
        rc.Instances.Add(Raylib.LoadSoundAlias(rc.Instances[0]));
        rc.InstanceInUse.Add(true);
        return rc.Instances.Count - 1;
    }

    /// <summary>
    /// A stream has a single play position, so voices looping the same clip at once each need their
    /// own. Returns -1 if the device rejects the stream.
    /// </summary>
    private int AcquireStream(RaylibClip rc)
    {
        for (int i = 0; i < rc.Streams.Count; i++)
        {
            if (rc.StreamInUse[i]) continue;
            rc.StreamInUse[i] = true;
            // A reused stream is rewound so that the new loop starts at the beginning.
            Raylib.SeekMusicStream(rc.Streams[i], 0);
            return i;
        }
        if (rc.WavImage == null)
        {
            var image = ToWav(rc.Clip);
            // The image lives in native memory because raylib keeps reading from the pointer after
            // loading, and a managed array could be moved or collected. It is built once and
            // shared by all of the clip's streams.
            rc.WavImage = (byte*)NativeMemory.Alloc((nuint)image.Length);
            image.CopyTo(new Span<byte>(rc.WavImage, image.Length));
            rc.WavImageSize = image.Length;
        }
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, rc.WavImage, rc.WavImageSize);
        if (!Raylib.IsMusicValid(music))
        {
            log.Error($"The sound device cannot stream the loop '{rc.Clip.Name}'.");
            return -1;
        }
        // Music is a struct and the list stores a copy, so the flag must be set before Add.
        music.Looping = true;
        rc.Streams.Add(music);
        rc.StreamInUse.Add(true);
        return rc.Streams.Count - 1;
    }

    private static void Apply(Sound sound, float gain, float pan, float pitch)
    {
        Raylib.SetSoundVolume(sound, gain);
        Raylib.SetSoundPan(sound, DevicePan(pan));
        Raylib.SetSoundPitch(sound, pitch);
    }

    private static void Apply(Music music, float gain, float pan, float pitch)
    {
        Raylib.SetMusicVolume(music, gain);
        Raylib.SetMusicPan(music, DevicePan(pan));
        Raylib.SetMusicPitch(music, pitch);
    }

    /// <summary>The device's pan runs from 1 (left) through 0.5 (centre) to 0 (right).</summary>
    internal static float DevicePan(float pan) => Math.Clamp(0.5f - 0.5f * pan, 0f, 1f);

    /// <summary>
    /// Scales by 32767, so 1 gives 32767, -1 gives -32767 and 0.5 gives 16384. Values outside -1 to
    /// 1 are clamped, and NaN, which Math.Clamp would let through, becomes silence.
    /// </summary>
    internal static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
        return pcm;
    }

    /// <summary>A 16-bit mono WAV file image of the clip.</summary>
    internal static byte[] ToWav(SoundClip clip)
    {
        var pcm = ToPcm16(clip.Samples);
        int dataBytes = pcm.Length * 2;
        // 44 is the header's length. Three samples make 6 data bytes and a 50-byte image, and the
        // RIFF size field then holds 42, the total less its first 8 bytes.
        var wav = new byte[44 + dataBytes];
        var w = wav.AsSpan();
        "RIFF"u8.CopyTo(w);
        BitConverter.TryWriteBytes(w[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        BitConverter.TryWriteBytes(w[16..], 16);
        BitConverter.TryWriteBytes(w[20..], (short)1);
        BitConverter.TryWriteBytes(w[22..], (short)1);
        BitConverter.TryWriteBytes(w[24..], clip.SampleRate);
        // Bytes per second: one channel of two bytes a sample, so a rate of 22050 gives 44100.
        // This field, the frame size of 2 and the 16 bits after it must agree with what ToPcm16
        // produces.
        BitConverter.TryWriteBytes(w[28..], clip.SampleRate * 2);
        BitConverter.TryWriteBytes(w[32..], (short)2);
        BitConverter.TryWriteBytes(w[34..], (short)16);
        "data"u8.CopyTo(w[36..]);
        BitConverter.TryWriteBytes(w[40..], dataBytes);
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(w[44..]);
        return wav;
    }

    private void EnsureSlot(int voice)
    {
        if (voice < kinds.Length) return;
        // At least doubles, so rising voice numbers do not resize each time: from 32 slots, voice
        // 40 gives 64 and voice 100 gives 101. All three arrays must grow together, since one
        // index serves them all.
        int size = Math.Max(voice + 1, kinds.Length * 2);
        Array.Resize(ref kinds, size);
        Array.Resize(ref clips, size);
        Array.Resize(ref instances, size);
    }
}
