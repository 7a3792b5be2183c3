using System.Diagnostics;
using System.Reflection;

namespace Wakehouse.Bench;

/// <summary>
/// The game's own program run as a player starts it, on the benchmarks' screen: the lines it printed, each
/// with the time since the process was started, and its exit status.
/// </summary>
public sealed class DesktopRun
{
    private readonly List<(double Milliseconds, string Line)> lines = new();

    public int ExitCode { get; private set; }
    public double Milliseconds { get; private set; }
    public bool TimedOut { get; private set; }

    public IReadOnlyList<(double Milliseconds, string Line)> Lines => lines;

    /// <summary>The program built beside the benchmarks, in the same configuration.</summary>
    public static string Program =>
        typeof(DesktopRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "DesktopProgram").Value!;

    /// <summary>The game's project, for a bench that publishes it as a player would install it.</summary>
    public static string Project =>
        typeof(DesktopRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "DesktopProject").Value!;

    /// <summary>Runs the program to its end (or the limit); <paramref name="echo"/> sees each line as it comes.</summary>
    public static DesktopRun Start(VirtualScreen screen, TimeSpan limit, Action<string>? echo, params string[] args) =>
        Start(Program, screen, limit, echo, args);

    /// <summary>As <see cref="Start(VirtualScreen, TimeSpan, Action{string}?, string[])"/>, for another build of the program.</summary>
    public static DesktopRun Start(string program, VirtualScreen screen, TimeSpan limit, Action<string>? echo, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["DISPLAY"] = screen.Name;

        var run = new DesktopRun();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        void Line(string? line)
        {
            if (line == null) return;
            lock (run.lines) run.lines.Add((clock.Elapsed.TotalMilliseconds, line));
            echo?.Invoke(line);
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(limit))
        {
            run.TimedOut = true;
            process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        run.Milliseconds = clock.Elapsed.TotalMilliseconds;
        run.ExitCode = run.TimedOut ? -1 : process.ExitCode;
        return run;
    }

    /// <summary>The first line that starts so, and when it came; null when none did.</summary>
    public (double Milliseconds, string Line)? Find(string prefix)
    {
        lock (lines)
            foreach (var l in lines)
                if (l.Line.StartsWith(prefix, StringComparison.Ordinal)) return l;
        return null;
    }

    /// <summary>The first line that starts with <paramref name="prefix"/> and holds <paramref name="part"/>.</summary>
    public string? Find(string prefix, string part)
    {
        lock (lines)
            foreach (var l in lines)
                if (l.Line.StartsWith(prefix, StringComparison.Ordinal) && l.Line.Contains(part, StringComparison.Ordinal)) return l.Line;
        return null;
    }

    public string Tail(int count)
    {
        lock (lines) return string.Join(Environment.NewLine, lines.Skip(Math.Max(0, lines.Count - count)).Select(l => "    " + l.Line));
    }
}
