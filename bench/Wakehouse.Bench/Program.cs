using Wakehouse.Bench;

string mode = args.Length > 0 ? args[0] : "nav";
switch (mode)
{
    case "nav":
        NavBench.Run();
        return 0;
    default:
        Console.Error.WriteLine($"unknown bench mode '{mode}'; modes: nav");
        return 1;
}
