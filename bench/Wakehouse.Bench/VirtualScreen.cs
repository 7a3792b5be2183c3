using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Wakehouse.Bench;

/// <summary>
/// The screen the window benchmarks draw on: a private Xvfb server of 1280x720 with Mesa's software
/// renderer behind it, started for the benchmarks and stopped after them.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process server;

    private VirtualScreen(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value the game opens its window on.</summary>
    public string Name { get; }

    /// <summary>A new server, or null with the reason when there is none to start.</summary>
    public static VirtualScreen? Start(out string why)
    {
        why = "";
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            why = "the window benchmarks need Xvfb and Mesa (apt-get install -y xvfb libgl1-mesa-dri)";
            return null;
        }
        // the server picks a free display itself and names it once it takes connections
        var process = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -noreset -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        var announced = process.StandardOutput.ReadLineAsync();
        if (!announced.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(announced.Result))
        {
            Stop(process);
            why = "Xvfb did not come up";
            return null;
        }
        return new VirtualScreen(process, ":" + announced.Result.Trim());
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    private static void Stop(Process process)
    {
        try
        {
            // asked to stop, the server removes its lock file and socket; killed outright it leaves them behind
            if (!process.HasExited && Kill(process.Id, 15) == 0) process.WaitForExit(5000);
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    public void Dispose() => Stop(server);
}
