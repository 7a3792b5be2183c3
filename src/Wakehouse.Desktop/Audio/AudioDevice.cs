using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Wakehouse.Engine;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Audio;

/// <summary>Opens the sound device; a machine without one still plays the game, silent, and says so once.</summary>
public static unsafe class AudioDevice
{
    public const string SilentMessage = "No audio device: the game runs without sound.";

    private static IntPtr alsa;

    /// <summary>True when sound plays.</summary>
    public static bool Open(Log log)
    {
        QuietAlsa();
        // The library's own warning would be a second line about the same thing.
        SetTraceLogLevel(RL.TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(RL.TraceLogLevel.Warning);
        if (IsAudioDeviceReady()) return true;
        log.Info(SilentMessage);
        return false;
    }

    public static void Close() => CloseAudioDevice();

    /// <summary>
    /// Probing for a sound card on Linux makes the ALSA library print a screenful of errors of its own when
    /// there is none; the one line above says all the player needs.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || alsa != IntPtr.Zero) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        set(&IgnoreAlsaError);
    }

    // The handler is variadic in C; on the platforms ALSA runs on the caller cleans up, so ignoring the rest is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int error, byte* format) { }
}
