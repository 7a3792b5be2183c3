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

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "The window tests need a display: install Xvfb and Mesa's software OpenGL (apt-get install -y xvfb libgl1-mesa-dri).");
        int number = FreeDisplayNumber();
        Name = ":" + number;
        server = Process.Start(new ProcessStartInfo(xvfb, $"{Name} -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        server.OutputDataReceived += static (_, _) => { };
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var socket = $"/tmp/.X11-unix/X{number}";
        var clock = Stopwatch.StartNew();
        while (!File.Exists(socket))
        {
            if (server.HasExited) throw new InvalidOperationException($"Xvfb {Name} stopped at once with status {server.ExitCode}");
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new InvalidOperationException($"Xvfb {Name} did not come up");
            Thread.Sleep(50);
        }
    }

    /// <summary>The DISPLAY value a window opens on.</summary>
    public string Name { get; }

    private static int FreeDisplayNumber()
    {
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return n;
        throw new InvalidOperationException("no free X display number");
    }

    private static string? FindOnPath(string program)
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

    private static int Terminate(int pid) => Kill(pid, 15);

    public void Dispose()
    {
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
