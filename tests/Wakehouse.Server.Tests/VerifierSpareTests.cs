/*
 * Checks the verifier processes that ProcessRunVerifier starts before a run arrives: which process
 * answers a check, when a spare counts as warm, and that disposal ends them all. Where only
 * process handling matters, a shell script plays the verifier and reports its process id and
 * warm-up variable, so a test can tell who answered. The later tests use the real verifier to
 * compare warm and cold answers and to examine the warm-up run itself. Niceness and
 * VerifierChildren read process state from /proc, which Linux provides.
 */
using System.Diagnostics;
using Wakehouse.Backend.Runs;
using Wakehouse.Engine;
using Wakehouse.Engine.Runs;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Player;
using Wakehouse.Game.Run;
using Wakehouse.Game.Runs;

namespace Wakehouse.Server.Tests;

/// <summary>Verifiers started ahead of need: a check takes one and another is started once it is over, and none outlives the server.</summary>
[Collection(nameof(VerifierSpareTests))]
public class VerifierSpareTests
{
    // a stand-in verifier that reads its run and answers with its process id and whether it was asked to warm up
    private static ProcessRunVerifier Stand_in(int spares, int parallel = 2) => new("/bin/sh",
        ["-c", "cat > /dev/null; echo \"{\\\"verdict\\\":\\\"not-verified\\\",\\\"message\\\":\\\"$$ warm=$" + ProcessRunVerifier.WarmUpVariable + "\\\"}\"", "sh"],
        new RunVerifierLimits { Parallel = parallel, Spares = spares });

    [Fact]
    public async Task A_check_takes_the_spare_and_a_new_one_is_started_behind_it()
    {
        using var verifier = Stand_in(spares: 1);
        // Asserts that exactly one spare exists straight after construction, and keeps its id to
        // recognise it in the answer.
        int spare = Assert.Single(verifier.SpareIds());

        var check = await verifier.CheckAsync([1, 2, 3]);

        // With a spare of id 4321 the message must be "4321 warm=1", which proves both that the
        // spare did the check and that it had been told to warm up.
        Assert.Equal($"{spare} warm=1", check.Message);
        Assert.True(check.Definitive);
        Assert.Equal(1, verifier.SparesTaken);
        // Read without any wait, so the replacement must already be started when CheckAsync
        // completes.
        int next = Assert.Single(verifier.SpareIds());
        Assert.NotEqual(spare, next);
    }

    [Fact]
    public async Task A_spare_counts_as_ready_only_once_it_says_it_is_warm()
    {
        // The script polls for this file and says "warm" on its error stream only once it exists,
        // which lets the test decide when the spare becomes ready.
        string flag = Path.Combine(Path.GetTempPath(), "wakehouse-warm-" + Guid.NewGuid().ToString("N"));
        using var verifier = new ProcessRunVerifier("/bin/sh",
            ["-c", $"while [ ! -e '{flag}' ]; do sleep 0.01; done; echo warm >&2; cat > /dev/null; echo '{{\"verdict\":\"not-verified\"}}'", "sh"],
            new RunVerifierLimits { Parallel = 1, Spares = 1 });
        try
        {
            // This wait is begun while the spare is still cold and must be completed by the flag.
            // The second call, with no time to wait, must report false in between.
            var warm = verifier.WarmAsync(TimeSpan.FromMinutes(1));
            Assert.False(await verifier.WarmAsync(TimeSpan.Zero));
            File.WriteAllText(flag, "");
            Assert.True(await warm);
            // The spare must still be able to take a run after its readiness message.
            Assert.Equal(RunCheckVerdict.NotVerified, (await verifier.CheckAsync([1, 2, 3])).Verdict);
        }
        finally { File.Delete(flag); }
    }

    [Fact]
    public async Task A_spare_that_died_is_passed_over_and_the_check_starts_its_own_process()
    {
        using var verifier = Stand_in(spares: 1);
        int spare = Assert.Single(verifier.SpareIds());
        using (var dying = Process.GetProcessById(spare))
        {
            // Kill only asks for the end; WaitForExit makes sure the process is gone before the
            // check looks for a spare.
            dying.Kill();
            dying.WaitForExit();
        }

        var check = await verifier.CheckAsync([1, 2, 3]);

        Assert.True(check.Definitive, check.Message);
        // Nothing follows "warm=", so the process that answered was started without the warm-up
        // variable, for this check alone.
        Assert.EndsWith(" warm=", check.Message);
        Assert.DoesNotContain(spare.ToString(System.Globalization.CultureInfo.InvariantCulture), check.Message);
        // A dead spare does not count as taken, yet it is replaced: one spare with a new id must
        // be there again.
        Assert.Equal(0, verifier.SparesTaken);
        Assert.NotEqual(spare, Assert.Single(verifier.SpareIds()));
    }

    [Fact]
    public void Disposing_the_verifier_ends_its_spares_and_starts_no_more()
    {
        var verifier = Stand_in(spares: 2);
        // Taken before disposal, because the ids are needed afterwards to look for survivors.
        var ids = verifier.SpareIds();
        Assert.Equal(2, ids.Count);
        // no more than there may be checks at once
        using (var few = Stand_in(spares: 5, parallel: 3)) Assert.Equal(3, few.Spares);

        verifier.Dispose();

        Assert.Equal(0, verifier.Spares);
        foreach (int id in ids) Assert.False(Alive(id), $"spare {id} outlived its verifier");
    }

    [Fact]
    public async Task A_verifier_from_the_settings_keeps_spares_until_the_server_is_disposed()
    {
        // Children that exist already are subtracted below, leaving just the spares this server
        // started.
        var before = VerifierChildren();
        var live = await LiveServer.StartAsync(verified: true);
        var spares = VerifierChildren().Except(before).ToArray();
        // The settings name no number of spares, so the server is expected to use the default of
        // RunVerifierLimits.
        Assert.Equal(new RunVerifierLimits().Spares, spares.Length);

        await live.DisposeAsync();

        foreach (int id in spares) Assert.False(Alive(id), $"spare {id} outlived its server");
    }

    public static TheoryData<string> Runs => new() { "the red route's win", "the win with another seed" };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task A_warmed_verifier_answers_a_run_exactly_as_a_cold_one(string which)
    {
        // Raising the seed by one gives a file that is still well formed but no longer verifies,
        // so both verdicts are compared.
        byte[] run = which == "the red route's win" ? RecordedRuns.RedBytes : RecordedRuns.Forged(r => r.Seed++);

        string cold = await Verify(run, warm: false);
        string warm = await Verify(run, warm: true);

        Assert.Equal(cold, warm);
        // Equal answers could also be two equal failures, so the verdict itself is checked; one
        // side is enough once both are known to be the same.
        Assert.Contains(which == "the red route's win" ? "\"verdict\":\"verified\"" : "\"verdict\":\"not-verified\"", cold);
    }

    [Fact]
    public void The_warm_up_run_plays_a_day_of_the_game_and_not_only_its_menu()
    {
        var run = Verifier.WarmUp.Build();
        // The host takes its seed from the run, as a replay has to begin from the same random
        // state.
        using var host = new HeadlessHost(new GameHostOptions { LogToConsole = false, CaptureLog = false, AssetsDirectory = GameHostOptions.DefaultAssetsDirectory, Seed = run.Seed });
        GameSounds.RegisterAll(host.Resources);
        new RunState().Install(host);
        new GamePlatform().Install(host).Analytics = new Unheard();
        Verifier.Program.Platform(host);
        var replay = RunReplay.Start(host, run);
        var start = default(System.Numerics.Vector3);
        // Up to 120 steps are played first so that the player exists and has a place in the world;
        // walking is measured from there to the end of the run.
        for (int i = 0; i < 120 && replay.Step(); i++) { }
        var player = host.FindAnyComponent<FirstPersonController>()!;
        start = player.Transform.Position;
        while (replay.Step()) { }

        Assert.True(player.MovementEnabled);
        Assert.True(System.Numerics.Vector3.Distance(start, player.Transform.Position) > 2, "the player never walked");
        // The warm-up run is not meant to reach a win.
        Assert.NotEqual(RunOutcome.Won, replay.Result().Outcome);
    }

    [Fact]
    public void The_warm_up_yields_to_other_work_but_the_check_after_it_keeps_its_full_share()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The lowest possible value, so that never catching the thread fails the check for 10
        // instead of passing unnoticed.
        int warming = int.MinValue;
        bool over = false;
        var watch = new Thread(() =>
        {
            // the warm-up's thread, seen from outside while it plays: it bears its name from its first moment, a
            // little before it yields, so what counts is the niceness it plays at, not the first one read
            while (!Volatile.Read(ref over))
                foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
                {
                    try
                    {
                        if (File.ReadAllText(Path.Combine(task, "comm")).Trim() == "warm-up")
                            warming = Math.Max(warming, Niceness(Path.Combine(task, "stat")));
                    }
                    catch (IOException) { } // a thread that ended as it was read
                }
        }) { IsBackground = true };
        watch.Start();

        Verifier.WarmUp.RunInBackground();
        // Ends the watcher's loop. Join then guarantees that its last write to warming is done
        // before the value is read.
        Volatile.Write(ref over, true);
        watch.Join();

        Assert.Equal(10, warming);
        // Linux keeps niceness per thread, so this thread must still be at 0 although the
        // warm-up's thread went to 10.
        Assert.Equal(0, Niceness("/proc/thread-self/stat"));
    }

    private static int Niceness(string stat)
    {
        // The command name may itself hold spaces or parentheses, so splitting starts after the
        // last ")". In "7 (a b) S 1 ..." the rest is "S 1 ...", with the state at index 0 and
        // niceness at index 16.
        string text = File.ReadAllText(stat);
        // the fields after the command's closing parenthesis: state is the first, niceness the seventeenth
        return int.Parse(text[(text.LastIndexOf(')') + 2)..].Split(' ')[16], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The verifier's answer to a run, started as the backend starts it, with or without the warm-up.</summary>
    private static async Task<string> Verify(byte[] run, bool warm)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(LiveServer.VerifierPath);
        start.ArgumentList.Add("-");
        if (warm) start.Environment[ProcessRunVerifier.WarmUpVariable] = "1";
        using var process = Process.Start(start)!;
        // Reading starts before the run is written, so the child cannot block on a full output
        // pipe while this side is still writing.
        var answer = process.StandardOutput.ReadToEndAsync();
        await process.StandardInput.BaseStream.WriteAsync(run);
        // Closing the input marks the end of the run for a reader that reads to the end of the
        // stream.
        process.StandardInput.Close();
        // A verifier that hangs ends in a TimeoutException after two minutes instead of stalling
        // the test run.
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        return (await answer).Trim();
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no process has the id, which counts as ended;
    /// HasExited covers one that ended but can still be found.
    /// </summary>
    private static bool Alive(int id)
    {
        try
        {
            using var p = Process.GetProcessById(id);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
    }

    /// <summary>This process's children that run the verifier.</summary>
    private static HashSet<int> VerifierChildren()
    {
        var found = new HashSet<int>();
        int self = Environment.ProcessId;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // Process folders in /proc are named by number; other entries are skipped.
            if (!int.TryParse(Path.GetFileName(dir), out int id)) continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // Index 1 after the command name is the parent's id, just behind the state.
                int parent = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
                // The command line tells verifiers from this process's other children, such as
                // shell scripts. A process that ends during the scan may raise an IOException and
                // is then left out.
                if (parent == self && File.ReadAllText(Path.Combine(dir, "cmdline")).Contains("Wakehouse.Verifier.dll", StringComparison.Ordinal)) found.Add(id);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return found;
    }
}

/// <summary>Alone: one of the tests counts this process's verifier children, which other tests' servers would add to.</summary>
[CollectionDefinition(nameof(VerifierSpareTests), DisableParallelization = true)]
public class VerifierSpareCollection;
