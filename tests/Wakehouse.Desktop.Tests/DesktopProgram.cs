namespace Wakehouse.Desktop.Tests;

/// <summary>Runs the built game program as a player would start it, and collects what it printed.</summary>
public static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        public string[] OutputLines => Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <param name="display">The DISPLAY to open the window on; null removes every display from the environment.</param>
    public static Result Run(string? display, params string[] args)
    {
        using var game = GameProcess.Start(display, args);
        return game.WaitForExit(TimeSpan.FromMinutes(3));
    }
}
