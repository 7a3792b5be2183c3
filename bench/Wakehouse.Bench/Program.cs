namespace Wakehouse.Bench;

public static class Program
{
    // Each mode measures one part of the game; several modes run one after another: `-- physics nav`.
    private static readonly (string Name, string What, Func<int> Run)[] Modes =
    [
        ("frame", "a steady headless frame: per-frame components and timed sequences", () => FrameBench.Run([])),
        ("night", "a steady headless frame of the house at night: lamps, dust, ambience and captions", NightBench.Run),
        ("physics", "ray casts, sphere overlaps and fixed steps in a house of 400 colliders", () => { PhysicsBench.Run(); return 0; }),
        ("nav", "the navigation bake, path queries across two storeys and agent steps", () => { NavBench.Run(); return 0; }),
        ("backend", "the embedded backend: a login at full hash strength, concurrent posts, the monthly top ten", () => BackendBench.Run([])),
    ];

    public static int Main(string[] args)
    {
        if (args.Length == 0 || Array.Exists(args, a => !Array.Exists(Modes, m => m.Name == a)))
        {
            PrintUsage();
            return 2;
        }
        int status = 0;
        foreach (var name in args)
        {
            var mode = Array.Find(Modes, m => m.Name == name);
            status = Math.Max(status, mode.Run());
        }
        return status;
    }

    private static void PrintUsage()
    {
        Console.Error.WriteLine($"usage: Wakehouse.Bench <{string.Join('|', Modes.Select(m => m.Name))}>...");
        foreach (var mode in Modes) Console.Error.WriteLine($"  {mode.Name,-8} {mode.What}");
    }
}
