namespace Wakehouse.Bench;

public static class Program
{
    // Each mode measures one part of the game; several modes run one after another: `-- physics nav`.
    // Flags after the modes go to every mode that takes them: `-- server --kill`.
    private static readonly (string Name, string What, Func<string[], int> Run)[] Modes =
    [
        ("game", "a steady headless frame of the whole house at Extreme, both enemies chasing, against its budget", _ => GameBench.Run()),
        ("frame", "a steady headless frame: per-frame components and timed sequences", _ => FrameBench.Run([])),
        ("night", "a steady headless frame of the house at night: lamps, dust, ambience and captions", _ => NightBench.Run()),
        ("physics", "ray casts, sphere overlaps and fixed steps in a house of 400 colliders", _ => { PhysicsBench.Run(); return 0; }),
        ("nav", "the navigation bake, path queries across two storeys and agent steps", _ => { NavBench.Run(); return 0; }),
        ("backend", "the embedded backend: a login at full hash strength, concurrent posts, the monthly top ten", _ => BackendBench.Run([])),
        ("server", $"the backend server: 200 players for 30 s over loopback ({ServerBench.KillFlag}: killed mid-run and restarted)", ServerBench.Run),
    ];

    private static readonly string[] Flags = [ServerBench.KillFlag];

    public static int Main(string[] args)
    {
        var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var flags = args.Where(a => a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        if (names.Length == 0 || Array.Exists(names, a => !Array.Exists(Modes, m => m.Name == a)) || Array.Exists(flags, f => !Flags.Contains(f)))
        {
            PrintUsage();
            return 2;
        }
        int status = 0;
        foreach (var name in names)
        {
            var mode = Array.Find(Modes, m => m.Name == name);
            status = Math.Max(status, mode.Run(flags));
        }
        return status;
    }

    private static void PrintUsage()
    {
        Console.Error.WriteLine($"usage: Wakehouse.Bench <{string.Join('|', Modes.Select(m => m.Name))}>... [{string.Join("] [", Flags)}]");
        foreach (var mode in Modes) Console.Error.WriteLine($"  {mode.Name,-8} {mode.What}");
    }
}
