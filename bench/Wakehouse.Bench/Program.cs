/*
 * Turns the command line into benchmark runs and their outcomes into an exit code. Main first
 * looks for the two argument forms that make this process a worker for the bot or web mode.
 * Otherwise it splits the arguments into mode names and flags, checks them against Modes and
 * Flags, and runs the named modes in the order given. Modes that draw in a window share one
 * VirtualScreen, which Screen starts on first need and Main disposes at the end. Exit code 2 means
 * the arguments were refused.
 */
namespace Wakehouse.Bench;

public static class Program
{
    // Each mode measures one part of the game; several modes run one after another: `-- physics nav`.
    // Flags after the modes go to every mode that takes them: `-- server --kill`.
    private static readonly (string Name, string What, Func<string[], int> Run)[] Modes =
    [
        ("game", "budget: a steady headless frame of the whole house at Extreme, both enemies chasing", _ => GameBench.Run()),
        ("start", "budget: the first menu frame after the process starts, and a scene reload (play again), in the window", _ => Start()),
        ("draw", "budget: the drawn frame along a walk through the house, turn about with the no-3D floor frame, an unlit frame of the house and a bare lit frame of its meshes", _ => Draw(reload: false)),
        ("autoplay", "budget: hitches, full collections and peak memory over a whole bot-played run in the window", _ => Autoplay()),
        ("all", "every budget above in one run, each figure beside its budget; fails when one falls short", _ => All()),
        ("bot", $"budget: the bot wins at Normal, seeds {BotBench.FirstSeed} to {BotBench.LastSeed} of the red and yellow routes headless; losses by cause and room", _ => BotBench.Run()),
        ("frame", "a steady headless frame: per-frame components and timed sequences", _ => FrameBench.Run([])),
        ("night", "a steady headless frame of the house at night: lamps, dust, ambience and captions", _ => NightBench.Run()),
        ("physics", "ray casts, sphere overlaps and fixed steps in a house of 400 colliders", _ => { PhysicsBench.Run(); return 0; }),
        ("nav", "the navigation bake, path queries across two storeys and agent steps", _ => { NavBench.Run(); return 0; }),
        ("backend", "the embedded backend: a login at full hash strength, concurrent posts, the monthly top ten", _ => BackendBench.Run([])),
        ("server", $"the backend server: 200 players for 30 s over loopback ({ServerBench.KillFlag}: killed mid-run and restarted)", ServerBench.Run),
        ("verify", "budget: a posted run checked by playing it back headless, 100 times faster than its game time; and through the verifier's own process", _ => VerifyBench.Run()),
        ("warmcheck", "a posted run's first check by a verifier started for it against one started and warmed ahead of need, turn about", _ => WarmCheckBench.Run()),
        ("rush", "the backend server: 200 log-ins at once beside board reads, the board's latency beside the log-ins'", LoginRushBench.Run),
        ("web", "the backend server: 500 readers of the boards' web page for 30 s beside 200 posting players, the page's latency and the players' beside theirs alone", WebBench.Run),
    ];

    /// <summary>
    /// Main refuses a flag that is not listed here. A listed flag is accepted beside any mode, and
    /// the modes whose entry discards its argument ignore it: `physics --kill` runs as plain
    /// `physics`.
    /// </summary>
    private static readonly string[] Flags = [ServerBench.KillFlag];

    /// <summary>The walk's length in frames, as `--bench 600` draws it.</summary>
    private const int WalkFrames = 600;

    /// <summary>
    /// Null until a mode first needs a window. It stays null when the start fails, so the next mode
    /// that needs it tries again.
    /// </summary>
    private static VirtualScreen? screen;

    public static int Main(string[] args)
    {
        // one run of the bot's, in a process of its own, for the bot mode
        if (args is [BotBench.WorkerMode, var route, var seed, .. var rest] && rest.Length <= 1)
            return BotBench.PlayOne(route, int.Parse(seed, System.Globalization.CultureInfo.InvariantCulture), trace: rest is ["--trace"]);
        // the readers of the boards' page, in a process of their own, for the web mode
        if (args is [WebBench.ReadersMode, var page, var readers, var seconds])
            return WebBench.Read(page, int.Parse(readers, System.Globalization.CultureInfo.InvariantCulture), double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
        // Names and flags may be mixed: `physics --kill nav` gives the modes physics and nav and
        // one flag.
        var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var flags = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        // Everything is checked before anything runs, so a misspelt last mode does not waste the
        // time of those before it. It also guarantees that the Array.Find below has a match;
        // without one it would give a default tuple whose Run is null.
        if (names.Length == 0 || Array.Exists(names, a => !Array.Exists(Modes, m => m.Name == a)) || Array.Exists(flags, f => !Flags.Contains(f)))
        {
            PrintUsage();
            return 2;
        }
        try
        {
            int status = 0;
            foreach (var name in names)
            {
                var mode = Array.Find(Modes, m => m.Name == name);
                // The worst status wins and a failing mode does not stop the later ones: 0, 1, 0
                // ends as 1.
                status = Math.Max(status, mode.Run(flags));
            }
            return status;
        }
        finally { screen?.Dispose(); }
    }

    /// <summary>
    /// The statuses of the single benchmarks are dropped here and the verdict comes from
    /// Budget.Shortfalls, so a benchmark added to this list has to record its misses there to
    /// count.
    /// </summary>
    private static int All()
    {
        Console.WriteLine($"Budgets, measured on {Machine()}; load average {LoadAverage()}");
        // the drawn frame first, on a fresh screen: of all the figures it is the one the machine's state moves most
        Draw(reload: true);
        GameBench.Run();
        // The Draw call above already reported the reloads from its own walk, so they are not
        // measured a second time.
        Start(withReload: false);
        Autoplay();
        // Printed at both ends, so a reader can tell whether other work on the machine grew during
        // the run.
        Console.WriteLine($"load average at the end {LoadAverage()}");
        if (Budget.Shortfalls.Count == 0)
        {
            Console.WriteLine("all: every budget holds");
            return 0;
        }
        Console.WriteLine($"all: {Budget.Shortfalls.Count} short of their budget:");
        foreach (var s in Budget.Shortfalls) Console.WriteLine("  " + s);
        return 1;
    }

    private static int Start(bool withReload = true)
    {
        if (Screen() is not { } s) return 1;
        bool ok = StartupBench.Run(s);
        if (withReload)
        {
            Console.WriteLine("reload: scene reloads after a short walk");
            // &= evaluates its right side even when ok is already false, so the reloads are
            // measured and reported after a failed start too.
            ok &= DrawingBench.ReportReload(DrawingBench.Measure(s, 120));
        }
        return ok ? 0 : 1;
    }

    private static int Draw(bool reload)
    {
        if (Screen() is not { } s) return 1;
        Console.WriteLine($"draw: --bench {WalkFrames}, the game's frames turn about with the floor, unlit and bare frames");
        // One walk feeds both reports; asking for the reload figures costs no second measurement.
        var result = DrawingBench.Measure(s, WalkFrames);
        bool ok = DrawingBench.ReportDrawing(result);
        if (reload) ok &= DrawingBench.ReportReload(result);
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The condition is the whole &amp;&amp; expression: a missing screen and a failed run both
    /// give 1.
    /// </summary>
    private static int Autoplay() => Screen() is { } s && AutoplayBench.Run(s) ? 0 : 1;

    /// <summary>
    /// Callers must handle null, which they do by returning 1. The reason for a failed start goes
    /// to Budget here, so they need not report it.
    /// </summary>
    private static VirtualScreen? Screen()
    {
        if (screen != null) return screen;
        screen = VirtualScreen.Start(out var why);
        if (screen == null) Budget.Unmeasured("the window benchmarks", why);
        return screen;
    }

    /// <summary>The processor, its logical processors and the memory, as the system names them.</summary>
    private static string Machine()
    {
        // These defaults are printed where /proc is missing or unreadable. A processor name
        // already read survives a failure on the memory file.
        string cpu = "an unnamed processor", memory = "";
        try
        {
            // Splits at the first colon only, so a name that has a colon in it stays whole. With
            // no such line the chain gives null and the default is kept.
            cpu = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim() ?? cpu;
            var total = File.ReadLines("/proc/meminfo").FirstOrDefault(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
            // The file pads its columns; runs of blanks become one so that the text matches the
            // "MemTotal: " searched for.
            var kb = total == null ? null : Figures.After(System.Text.RegularExpressions.Regex.Replace(total, @"\s+", " "), "MemTotal: ");
            // The figure is in kB: 16384000 / 1024 / 1024 is 15.6, printed as 16.
            if (kb is double k) memory = $", {k / 1024 / 1024:0} GB of memory";
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return $"{cpu}, {Environment.ProcessorCount} logical processors{memory}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}";
    }

    private static string LoadAverage()
    {
        // Keeps the averages over 1, 5 and 15 minutes and drops the process fields: "0.52 0.58
        // 0.59 1/467 12345" becomes "0.52 0.58 0.59".
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    private static void PrintUsage()
    {
        // Built from Modes and Flags, so a new entry shows up here by itself. It goes to standard
        // error, which keeps it out of redirected results.
        Console.Error.WriteLine($"usage: Wakehouse.Bench <{string.Join('|', Modes.Select(m => m.Name))}>... [{string.Join("] [", Flags)}]");
        foreach (var mode in Modes) Console.Error.WriteLine($"  {mode.Name,-8} {mode.What}");
    }
}
