using System.Runtime.InteropServices;

namespace Wakehouse.Desktop;

/// <summary>
/// Tells before the window opens whether there is a display to open it on, because the window library
/// aborts the process when there is none instead of reporting it.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Wakehouse needs a display to open its window: none could be opened (is DISPLAY set and the X server running?).";

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x)) return !string.IsNullOrEmpty(wayland);
        return CanOpenX(x) ?? true;
    }

    /// <summary>Null when the X library is not there to ask.</summary>
    private static unsafe bool? CanOpenX(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            var xOpen = (delegate* unmanaged<byte*, IntPtr>)open;
            var xClose = (delegate* unmanaged<IntPtr, int>)close;
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            IntPtr handle;
            fixed (byte* p = name) handle = xOpen(p);
            if (handle == IntPtr.Zero) return false;
            xClose(handle);
            return true;
        }
        finally { NativeLibrary.Free(lib); }
    }
}
