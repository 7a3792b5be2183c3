namespace Wakehouse.Bench;

public static class Program
{
    // Each mode measures one part of the game; physics, navigation and whole-game modes join this table.
    private static readonly (string Name, string What, Func<string[], int> Run)[] Modes =
    [
        ("frame", "a steady headless frame: per-frame components and timed sequences", FrameBench.Run),
        ("backend", "the embedded backend: a login at full hash strength, concurrent posts, the monthly top ten", BackendBench.Run),
    ];

    public static int Main(string[] args)
    {
        if (args.Length > 0)
        {
            foreach (var mode in Modes)
                if (mode.Name == args[0]) return mode.Run(args[1..]);
        }
        PrintUsage();
        return 2;
    }

    private static void PrintUsage()
    {
        Console.Error.WriteLine($"usage: Wakehouse.Bench <{string.Join('|', Modes.Select(m => m.Name))}>");
        foreach (var mode in Modes) Console.Error.WriteLine($"  {mode.Name,-8} {mode.What}");
    }
}
