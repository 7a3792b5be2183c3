using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wakehouse.Desktop.Tests;

/// <summary>
/// The display the window tests open their windows on: the session's own when DISPLAY is set, otherwise a
/// private Xvfb server started for the tests and stopped after them.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;
    private readonly XConnection? hold;

    public VirtualDisplay() : this("1280x720x24", useSessionDisplay: true)
    {
    }

    /// <param name="screen">The private server's screen, WIDTHxHEIGHTxDEPTH.</param>
    /// <param name="useSessionDisplay">Whether a DISPLAY already set is used instead of a private server.</param>
    internal VirtualDisplay(string screen, bool useSessionDisplay)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (useSessionDisplay && !string.IsNullOrEmpty(existing))
        {
            Name = existing;
            // Held open, this connection keeps the server from resetting between one test's window and the next.
            hold = XConnection.TryOpen(existing, out _);
            return;
        }
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "The window tests need a display: install Xvfb and Mesa's software OpenGL (apt-get install -y xvfb libgl1-mesa-dri).");
        // The server picks a free display itself and names it on the given descriptor once it takes connections;
        // without resets between clients, one test's window closing cannot fail the next one's opening.
        server = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -noreset -screen 0 {screen} -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var announced = server.StandardOutput.ReadLineAsync();
        if (!announced.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(announced.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not come up");
        }
        Name = ":" + announced.Result.Trim();
    }

    /// <summary>The DISPLAY value a window opens on.</summary>
    public string Name { get; } = "";

    internal static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    internal static int Terminate(int pid) => Kill(pid, 15);

    public void Dispose()
    {
        hold?.Dispose();
        if (server == null) return;
        try
        {
            // Asked to stop, the server removes its lock file and socket; killed outright it leaves them behind.
            if (!server.HasExited && Terminate(server.Id) == 0) server.WaitForExit(5000);
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
