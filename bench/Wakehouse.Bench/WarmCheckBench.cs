using System.Diagnostics;
using System.Globalization;
using Wakehouse.Backend.Runs;

namespace Wakehouse.Bench;

/// <summary>
/// The first check of a posted run, as the server makes it: through a verifier process started for it (cold) against
/// one handed to a spare that was started and warmed ahead of need, turn about, on a won run like the ones the
/// server bench posts; and a cold process started with the runtime's default wait before it optimises, as checks
/// were started before. The time is the check's own, from the call to the verdict; the spare's warm-up, done before
/// the run came, is given beside it with the idle spare's memory.
/// </summary>
public static class WarmCheckBench
{
    private const int Rounds = 5;

    public static int Run()
    {
        var run = VerifyBench.Record(Bot.Autoplay.AutoplayScripts.DefaultSeed);
        if (run == null)
        {
            Console.Error.WriteLine("warmcheck: the red route did not win; there is no run to check");
            return 1;
        }
        var bytes = run.ToBytes();
        Console.WriteLine($"warmcheck: the red route's won run, {run.GameTime:0} s of game time, {bytes.Length / 1024.0:0.0} KB; load average {LoadAverage()}");
        var before = new List<double>();
        var cold = new List<double>();
        var warm = new List<double>();
        var warmUps = new List<double>();
        bool same = true;
        RunCheck? first = null;
        string[] kinds = ["before", "cold", "warm"];
        for (int round = 1; round <= Rounds; round++)
        {
            // turn about: each round starts one kind later than the round before
            for (int k = 0; k < kinds.Length; k++)
            {
                string kind = kinds[(k + round - 1) % kinds.Length];
                var (seconds, check, warmUp, memory) = kind == "before" ? AsBefore(bytes) : Check(bytes, spare: kind == "warm");
                (kind == "before" ? before : kind == "cold" ? cold : warm).Add(seconds);
                if (kind == "warm") warmUps.Add(warmUp);
                first ??= check;
                same &= check == first && check.Verdict == RunCheckVerdict.Verified;
                Console.WriteLine(kind == "warm"
                    ? $"  round {round} warm:   {seconds:0.00} s ({check.Verdict}, {check.EscapeSeconds} s); its warm-up before the run came {warmUp:0.0} s, idle at {memory:0} MB"
                    : $"  round {round} {kind + ":",-7} {seconds:0.00} s ({check.Verdict}, {check.EscapeSeconds} s)");
            }
        }
        Console.WriteLine($"warmcheck: first check, median of {Rounds}: as before {Figures.Median(before):0.00} s, cold {Figures.Median(cold):0.00} s, warm {Figures.Median(warm):0.00} s "
            + $"(a spare's warm-up {Figures.Median(warmUps):0.0} s); {(same ? "every check the same verdict and figures" : "THE VERDICTS DIFFER")}; load average {LoadAverage()}");
        return same ? 0 : 1;
    }

    /// <summary>One check by a verifier of its own, with one spare or none; the spare is left to warm up and go idle first.</summary>
    private static (double Seconds, RunCheck Check, double WarmUp, double Megabytes) Check(byte[] bytes, bool spare)
    {
        using var verifier = ProcessRunVerifier.ForProgram(BenchRuns.VerifierPath, new RunVerifierLimits { Parallel = 1, Spares = spare ? 1 : 0 });
        double warmUp = 0, megabytes = 0;
        if (spare)
        {
            var started = Stopwatch.StartNew();
            int id = verifier.SpareIds()[0];
            (warmUp, megabytes) = UntilIdle(id, started);
        }
        var clock = Stopwatch.StartNew();
        var check = verifier.CheckAsync(bytes).GetAwaiter().GetResult();
        double seconds = clock.Elapsed.TotalSeconds;
        if (spare && verifier.SparesTaken != 1) throw new InvalidOperationException("the check did not take the spare");
        return (seconds, check, warmUp, megabytes);
    }

    /// <summary>A check in a process started as the server started them before spares: the runtime's default wait before it optimises.</summary>
    private static (double Seconds, RunCheck Check, double WarmUp, double Megabytes) AsBefore(byte[] bytes)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(BenchRuns.VerifierPath);
        start.ArgumentList.Add("-");
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + new RunVerifierLimits().MemoryBytes.ToString("x", CultureInfo.InvariantCulture);
        start.Environment["DOTNET_TieredCompilation"] = "1";
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the verifier did not start");
        var answer = process.StandardOutput.ReadToEndAsync();
        process.StandardInput.BaseStream.Write(bytes);
        process.StandardInput.Close();
        process.WaitForExit();
        string text = answer.GetAwaiter().GetResult();
        double seconds = clock.Elapsed.TotalSeconds;
        // read as the backend reads a verified answer
        using var json = System.Text.Json.JsonDocument.Parse(text.Trim());
        var root = json.RootElement;
        var check = root.GetProperty("verdict").GetString() != "verified"
            ? new RunCheck(RunCheckVerdict.NotVerified, text)
            : new RunCheck(RunCheckVerdict.Verified, root.GetProperty("message").GetString() ?? "", root.GetProperty("escapeSeconds").GetInt32(),
                root.GetProperty("level").GetInt32(), root.GetProperty("exit").GetString() ?? "");
        return (seconds, check, 0, 0);
    }

    /// <summary>Waits until the process has used no processor time for half a second: warmed up and waiting on its input.</summary>
    private static (double Seconds, double Megabytes) UntilIdle(int id, Stopwatch started)
    {
        using var process = Process.GetProcessById(id);
        var last = TimeSpan.MinValue;
        var quietSince = TimeSpan.Zero;
        while (started.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(50);
            process.Refresh();
            var used = process.TotalProcessorTime;
            if (used != last)
            {
                last = used;
                quietSince = started.Elapsed;
            }
            else if (started.Elapsed - quietSince > TimeSpan.FromSeconds(0.5))
                return (quietSince.TotalSeconds, process.WorkingSet64 / (1024.0 * 1024));
        }
        throw new InvalidOperationException("the spare never went idle");
    }

    private static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
