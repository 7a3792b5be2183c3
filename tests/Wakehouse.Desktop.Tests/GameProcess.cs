using System.Diagnostics;

namespace Wakehouse.Desktop.Tests;

/// <summary>The built game program running as a player would start it, for a test that acts on it while it runs.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> output;
    private readonly Task<string> error;

    private GameProcess(Process process)
    {
        this.process = process;
        output = process.StandardOutput.ReadToEndAsync();
        error = process.StandardError.ReadToEndAsync();
    }

    /// <param name="display">The DISPLAY to open the window on; null removes every display from the environment.</param>
    public static GameProcess Start(string? display, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Wakehouse.Desktop.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        return new GameProcess(Process.Start(start)!);
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    /// <summary>Waits for the game to quit; past the limit it is killed and the test fails with what it printed.</summary>
    public DesktopProgram.Result WaitForExit(TimeSpan within)
    {
        if (!process.WaitForExit(within))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the game did not quit within {within.TotalSeconds:0} s; it printed:\n{output.Result}\n{error.Result}");
        }
        return new DesktopProgram.Result(process.ExitCode, output.Result, error.Result);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}
