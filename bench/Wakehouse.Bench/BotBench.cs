/*
 * Plays every route and seed in a child process and sums up the wins and bites. Run fans the runs
 * out over a parallel loop, and Play starts one child for each and turns its output into a
 * RunOutcome. PlayOne is the other end: it plays a single run in its own process and prints its
 * bites and then its result as tab-separated lines. Those lines are all that Play judges a run by,
 * so the writer and the parser must change together.
 */
using System.Diagnostics;
using System.Globalization;
using Wakehouse.Bot.Autoplay;
using Wakehouse.Engine;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Run;
using Wakehouse.Game.World;

namespace Wakehouse.Bench;

/// <summary>
/// The bot against the hunt: seeds 1 to 60 of the red and the yellow route, headless at Normal against the
/// elderly woman, each run in a process of its own (the run's state is the process's) and several at once.
/// Prints the share of runs won on each route and, for the runs lost, where each bite came and what the bot
/// was doing about her then.
/// </summary>
public static class BotBench
{
    public const string WorkerMode = "bot-run";
    public const int FirstSeed = 1;
    public const int LastSeed = 60;
    public const double WinBudget = 80;
    private static readonly string[] Routes = ["red", "yellow"];

    /// <summary>
    /// The tab belongs to the prefix, so after a split field 0 is the marker, field 1 is won or
    /// lost and field 2 says how.
    /// </summary>
    private const string Result = "bot-result\t";
    /// <summary>
    /// Fields after the marker are the day, what the bot was doing and the room; Play reads only
    /// the last two, as fields 2 and 3.
    /// </summary>
    private const string BiteLine = "bot-bite\t";

    public static int Run()
    {
        // Leaves one processor free, but never goes below one worker: 8 processors give 7 runs at
        // a time.
        int workers = Math.Max(1, Environment.ProcessorCount - 1);
        Console.WriteLine($"bot: seeds {FirstSeed} to {LastSeed} of each route, headless at Normal against the woman, {workers} runs at a time");
        var clock = Stopwatch.StartNew();
        // Two routes of 60 seeds each make 120 runs.
        var runs = Routes.SelectMany(r => Enumerable.Range(FirstSeed, LastSeed - FirstSeed + 1).Select(s => (Route: r, Seed: s))).ToArray();
        var outcomes = new RunOutcome[runs.Length];
        // Each run writes only its own slot, so the array needs no lock and keeps the order of
        // routes and seeds whichever child ends first.
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = workers }, i => outcomes[i] = Play(runs[i].Route, runs[i].Seed));
        Console.WriteLine($"  {clock.Elapsed.TotalMinutes:0.0} minutes for {runs.Length} runs");

        bool ok = true;
        foreach (var route in Routes)
        {
            var mine = outcomes.Where(o => o.Route == route).ToArray();
            int won = mine.Count(o => o.Won);
            var lost = mine.Where(o => !o.Won).ToArray();
            // The bite total here covers won runs too, while the groups printed below it count
            // lost runs only.
            Console.WriteLine($"  {route}: won {won} of {mine.Length}; bites in all {mine.Sum(o => o.Bites.Count)}; lost: "
                + (lost.Length == 0 ? "none" : string.Join(" ", lost.Select(o => $"{o.Seed} ({o.How})"))));
            foreach (var group in lost.SelectMany(o => o.Bites).GroupBy(b => b.Doing + " in the " + b.Room).OrderByDescending(g => g.Count()))
                Console.WriteLine($"    {group.Count(),3} bites of lost runs {group.Key}");
            // Winning 48 of 60 gives exactly 80 percent. The 100.0 keeps the division from being
            // done in whole numbers, and &= still measures the second route when the first fell
            // short.
            ok &= Budget.AtLeast($"the {route} route won at Normal", 100.0 * won / mine.Length, WinBudget, "%", "0");
        }
        return ok ? 0 : 1;
    }

    private sealed record RunOutcome(string Route, int Seed, bool Won, string How, List<(string Doing, string Room)> Bites);

    private static RunOutcome Play(string route, int seed)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // When the bench runs under the dotnet host, the process path is the host itself, which
        // needs the bench's assembly as its first argument; a native executable does not.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(BotBench).Assembly.Location);
        foreach (var a in new[] { WorkerMode, route, seed.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the bench could not start a run of its own");
        // Drained in the background while standard output is read below; otherwise a child that
        // filled the error pipe would block, and this loop would wait on it forever.
        var error = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line) lines.Add(line);
        process.WaitForExit();
        var bites = lines.Where(l => l.StartsWith(BiteLine, StringComparison.Ordinal))
            .Select(l => l.Split('\t')).Select(f => (f[2], f[3])).ToList();
        var result = lines.LastOrDefault(l => l.StartsWith(Result, StringComparison.Ordinal))?.Split('\t');
        // A child that printed no result line counts as lost, with the first line of its standard
        // error as the reason, and keeps any bites it did report.
        if (result == null) return new RunOutcome(route, seed, false, "did not finish: " + error.Result.Split('\n').FirstOrDefault(), bites);
        return new RunOutcome(route, seed, result[1] == "won", result[2], bites);
    }

    /// <summary>One run, in this process: the route headless from the terms panel, as `--autoplay` plays it.</summary>
    /// <remarks>With <paramref name="trace"/> it writes, twice a game second, where the bot and she are, what the bot is doing, what it holds and what the hand offers.</remarks>
    public static int PlayOne(string route, int seed, bool trace = false)
    {
        // A data folder for each run keeps children playing at the same time from sharing files.
        string folder = Directory.CreateTempSubdirectory("wakehouse-bot-").FullName;
        try
        {
            using var host = new HeadlessHost(new GameHostOptions
            {
                Seed = seed,
                DataDirectory = folder,
                LogToConsole = false,
                CaptureLog = false,
                AssetsDirectory = GameHostOptions.DefaultAssetsDirectory,
            });
            var run = new RunState().Install(host);
            GameSounds.RegisterAll(host.Resources);
            Wakehouse.Services.DefaultPlatform.Install(host);
            host.RegisterScene(GameScene.Name, GameScene.Build);
            host.LoadScene(GameScene.Name);
            // Made once the scene is loaded, then set as the host's input source, so the steps
            // below are played by the bot.
            var bot = AutoplayScripts.Player(host, null, route)!;
            host.Input.Source = bot;
            // The time cap turned into frames, rounded up with one to spare, ends the loop even if
            // the bot never reports that it has finished.
            int frames = (int)MathF.Ceiling(AutoplayScripts.GameTimeCap / host.FrameTime) + 1;
            float nextLine = 0f;
            // The stop condition doubles as the trace hook. Since nextLine starts at 0 the first
            // check is already due, and later ones wait half a second of unscaled time; nothing is
            // printed while either the player or the hunter is missing.
            host.StepUntil(() =>
            {
                if (trace && host.Time.UnscaledNow >= nextLine)
                {
                    nextLine = host.Time.UnscaledNow + 0.5f;
                    var me = host.Find("PlayerH")?.Transform.Position;
                    var she = AutoplayRoutes.Hunter(host)?.Transform.Position;
                    if (me is { } m && she is { } h)
                        Console.WriteLine($"t {host.Time.UnscaledNow,6:0.0} d{run.CurrentDay} me {m.X,5:0.0} {m.Y,4:0.0} {m.Z,5:0.0} {Game.World.HouseRooms.NameAt(m),-13} her {h.X,5:0.0} {h.Y,4:0.0} {h.Z,5:0.0} {Game.World.HouseRooms.NameAt(h),-13} gap {System.Numerics.Vector3.Distance(m, h),5:0.0}  {bot.Mode.Split(" <")[0]} | {bot.Current} | {(host.FindAnyComponent<PlayerHand>() is { isHandFull: true, pickedObject: { } held } ? held.Name : "-")} [{(host.FindAnyComponent<PlayerHand>() is { handButton.ActiveSelf: true } ph ? ph.handButtonText?.Content : "")}] ");
                }
                return bot.Finished;
            }, maxFrames: frames);
            // The win is read from the game's state, because a finished bot or a spent frame count
            // does not by itself mean the route was completed.
            bool won = AutoplayRoutes.Done(host, route);
            foreach (var b in bot.Bites) Console.WriteLine($"{BiteLine}{b.Day}\t{b.Doing}\t{b.Room}");
            // A won run gives its time in whole seconds. A run that was neither won nor caught
            // reads as stalled, including one cut by the frame cap, and falls back to the bot's
            // current step when no stall was recorded.
            string how = won ? $"{host.Time.UnscaledNow:0}s"
                : AutoplayRoutes.Done(host, "caught") ? "caught"
                : "stalled at " + (bot.StalledAt ?? bot.Current);
            // A lost run also returns 0, since losing is a result for the parent to count.
            Console.WriteLine($"{Result}{(won ? "won" : "lost")}\t{how}");
            return 0;
        }
        finally
        {
            // The host is already disposed here, and a folder that cannot be removed must not
            // spoil a result already printed.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
