using System.Diagnostics;

namespace Wakehouse.Desktop.Tests;

/// <summary>
/// The X command-line tools the robustness checks drive a real window with: xdotool for sizes, focus,
/// minimising, the pointer and keys; wmctrl to ask the window manager to close a window; xprop to read what
/// the window manager says of a window.
/// </summary>
public static class XTool
{
    public const string Install = "apt-get install -y xdotool wmctrl x11-utils openbox";

    /// <summary>Runs one tool on a display and gives what it printed; a tool that fails or is missing fails the test saying why.</summary>
    public static string Run(string display, string tool, params string[] args)
    {
        var (exit, output, error) = Exec(display, tool, args);
        if (exit != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({exit}): {error.Trim()}");
        return output;
    }

    private static (int Exit, string Output, string Error) Exec(string display, string tool, string[] args)
    {
        using var process = Process.Start(StartInfo(display, tool, args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>An X program on the display, its output read by the caller.</summary>
    private static ProcessStartInfo StartInfo(string display, string tool, string[] args)
    {
        var path = VirtualDisplay.FindOnPath(tool)
            ?? throw new InvalidOperationException($"The window checks need {tool}: {Install}");
        var start = new ProcessStartInfo(path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        return start;
    }

    /// <summary>Starts another X program on the display, left running for the caller to end.</summary>
    public static Process Start(string display, string tool, params string[] args)
    {
        var process = Process.Start(StartInfo(display, tool, args))!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The window of a process whose title is the game's, once it is mapped; null when none came in time.</summary>
    public static string? FindWindow(string display, int pid, TimeSpan within) => FindWindow(display, pid, DesktopGame.Title, within);

    /// <summary>The window of a process (0: of any) with this title, once it is mapped; null when none came in time.</summary>
    public static string? FindWindow(string display, int pid, string title, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            // the search fails while nothing matches yet
            // a program that does not name its process on its window (pid 0) is found by its title alone
            string[] search = pid > 0
                ? ["search", "--all", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^" + title + "$"]
                : ["search", "--onlyvisible", "--name", "^" + title + "$"];
            var (_, ids, _) = Exec(display, "xdotool", search);
            var first = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (first != null) return first;
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>The size of a window's inside, as the X server has it.</summary>
    public static (int Width, int Height) Size(string display, string window)
    {
        var text = Run(display, "xdotool", "getwindowgeometry", window);
        var line = text.Split('\n').First(l => l.Contains("Geometry:", StringComparison.Ordinal));
        var parts = line[(line.IndexOf(':') + 1)..].Trim().Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The window's ICCCM state as the window manager set it: "Normal", "Iconic" or "Withdrawn".</summary>
    public static string State(string display, string window)
    {
        var text = Run(display, "xprop", "-id", window, "WM_STATE");
        var line = text.Split('\n').FirstOrDefault(l => l.Contains("window state:", StringComparison.Ordinal));
        return line == null ? "Withdrawn" : line[(line.IndexOf(':') + 1)..].Trim();
    }

    /// <summary>Waits until a condition on the display holds; false when it did not in time.</summary>
    public static bool Until(Func<bool> condition, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}
