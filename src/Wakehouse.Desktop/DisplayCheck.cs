namespace Wakehouse.Desktop;

/// <summary>
/// Tells before the window opens whether there is a display to open it on, because the window library
/// crashes the process when there is none instead of reporting it.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Wakehouse needs a display to open its window: none could be opened (is DISPLAY set and the X server running?).";

    /// <summary>
    /// Whether a display can be opened. On X the test connection is kept open in <paramref name="hold"/>
    /// until it is disposed: an X server may reset when its last client leaves, and a window opened during
    /// that reset fails (and takes the process down with it).
    /// </summary>
    public static bool TryOpen(out IDisposable? hold)
    {
        hold = null;
        if (!OperatingSystem.IsLinux()) return true;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x)) return !string.IsNullOrEmpty(wayland);
        var connection = XConnection.TryOpen(x, out bool libraryFound);
        if (connection != null)
        {
            hold = connection;
            return true;
        }
        return !libraryFound;
    }
}
