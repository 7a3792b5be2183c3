using Wakehouse.Engine.Runs;
using Wakehouse.Game.Runs;

namespace Wakehouse.Desktop.Modes;

/// <summary>
/// `--replay FILE --headless`: the run file played back without a window, as fast as it goes, and one JSON line of
/// what it came to (outcome, exit, level, game time, escape time, bites, the final hash) and whether that is what
/// the recording came to. A file that is refused is one line on the error stream and exit status 4.
/// </summary>
public static class ReplayHeadless
{
    public static int Run(string path)
    {
        RunFile run;
        try { run = RunFile.Load(path); }
        catch (RunFileException e)
        {
            Console.Error.WriteLine($"Wakehouse: {path} is refused: {e.Message}");
            return ExitCodes.BadRunFile;
        }
        RunResult played;
        try { played = RunReplay.PlayHeadless(run, Verifier.Program.Platform); }
        catch (RunFileException e)
        {
            Console.Error.WriteLine($"Wakehouse: {path} is refused: {e.Message}");
            return ExitCodes.BadRunFile;
        }
        var json = played.ToJson();
        bool same = played == RunResult.Claimed(run);
        Console.WriteLine(json[..^1] + ",\"asRecorded\":" + (same ? "true" : "false") + "}");
        return ExitCodes.Success;
    }
}
