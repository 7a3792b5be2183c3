using System.Runtime.InteropServices;
using System.Text;

namespace Wakehouse.Desktop;

/// <summary>A connection to an X display through the system's X library, opened and closed by hand.</summary>
public sealed unsafe class XConnection : IDisposable
{
    private readonly IntPtr library;
    private readonly delegate* unmanaged<IntPtr, int> close;
    private IntPtr display;

    private XConnection(IntPtr library, IntPtr display, delegate* unmanaged<IntPtr, int> close)
    {
        this.library = library;
        this.display = display;
        this.close = close;
    }

    /// <summary>Null when the display cannot be opened, or when there is no X library to ask (<paramref name="libraryFound"/> false).</summary>
    public static XConnection? TryOpen(string name, out bool libraryFound)
    {
        libraryFound = false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(lib);
            return null;
        }
        libraryFound = true;
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        IntPtr display;
        fixed (byte* p = bytes) display = ((delegate* unmanaged<byte*, IntPtr>)open)(p);
        if (display == IntPtr.Zero)
        {
            NativeLibrary.Free(lib);
            return null;
        }
        return new XConnection(lib, display, (delegate* unmanaged<IntPtr, int>)close);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        close(display);
        display = IntPtr.Zero;
        NativeLibrary.Free(library);
    }
}
