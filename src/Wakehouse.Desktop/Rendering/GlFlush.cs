using System.Runtime.InteropServices;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// Hands what is queued so far to the driver to draw. A software renderer draws a batch on its worker threads
/// while the game goes on queuing the next one, instead of doing all of it at the end of the frame.
/// </summary>
internal static partial class GlFlush
{
    private static bool unavailable;

    public static void Now()
    {
        if (unavailable) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        try
        {
            glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
