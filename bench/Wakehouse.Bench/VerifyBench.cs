using System.Diagnostics;
using Wakehouse.Engine;
using Wakehouse.Engine.Runs;
using Wakehouse.Game;
using Wakehouse.Game.Runs;
using Wakehouse.Bot.Autoplay;

namespace Wakehouse.Bench;

/// <summary>
/// The check of a posted time: a won run of the bot's red route, recorded as the game records it, played back
/// headless on one thread as the verifier plays it, and then through the verifier program in a process of its own
/// as the backend starts it. The budget: at least 100 times faster than the run's own game time.
/// </summary>
public static class VerifyBench
{
    public const double SpeedBudget = 100;

    public static int Run()
    {
        var run = Record(AutoplayScripts.DefaultSeed);
        if (run == null)
        {
            Console.Error.WriteLine("verify: the red route did not win; there is no run to check");
            return 1;
        }
        var bytes = run.ToBytes();
        Console.WriteLine($"verify: the red route's won run, {run.GameTime:0} s of game time in {run.FrameCount} frames, {bytes.Length / 1024.0:0.0} KB");

        // warm the code the playback runs, as a verifier that has checked one run already would have
        RunReplay.PlayHeadless(run, Verifier.Program.Platform);
        var clock = Stopwatch.StartNew();
        var played = RunReplay.PlayHeadless(run, Verifier.Program.Platform);
        double seconds = clock.Elapsed.TotalSeconds;
        bool same = played == RunResult.Claimed(run);
        Console.WriteLine($"verify: played back in {seconds:0.00} s on one thread, {(same ? "to the recorded end" : "TO ANOTHER END")}; a 7-minute run at this pace takes {420 * seconds / run.GameTime:0.00} s");
        bool ok = Budget.AtLeast("playback speed, times real time", run.GameTime / seconds, SpeedBudget, "x", "0");
        ok &= same;

        string verifier = Path.Combine(AppContext.BaseDirectory, "Wakehouse.Verifier.dll");
        using var process = Backend.Runs.ProcessRunVerifier.ForProgram(verifier, new Backend.Runs.RunVerifierLimits { Spares = 0 });
        clock.Restart();
        var check = process.CheckAsync(bytes).GetAwaiter().GetResult();
        Console.WriteLine($"verify: the verifier program, a cold process of its own: {check.Verdict} in {clock.Elapsed.TotalSeconds:0.00} s (start-up included)");
        return ok && check.Verdict == Backend.Runs.RunCheckVerdict.Verified ? 0 : 1;
    }

    /// <summary>The red route's run at a seed, recorded as the game records it; null when the bot did not win it.</summary>
    public static RunFile? Record(int seed) => RouteRecording.Record("red", seed, h => Services.DefaultPlatform.Install(h)).Won;
}
