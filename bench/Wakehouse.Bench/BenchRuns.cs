using Wakehouse.Bot.Autoplay;
namespace Wakehouse.Bench;

/// <summary>
/// The run files the simulated players post: won runs of the bot's red route at a few seeds, recorded headless once
/// per bench process, each with its own escape time.
/// </summary>
public static class BenchRuns
{
    private const int Wanted = 3;
    private static readonly int[] Seeds = [Wakehouse.Bot.Autoplay.AutoplayScripts.DefaultSeed, 1, 2, 3, 4, 5, 6, 7, 8];
    private static readonly Lazy<IReadOnlyList<(int Seconds, string Run)>> runs = new(Record);

    public static string VerifierPath => Path.Combine(AppContext.BaseDirectory, "Wakehouse.Verifier.dll");

    public static IReadOnlyList<(int Seconds, string Run)> All => runs.Value;

    private static IReadOnlyList<(int Seconds, string Run)> Record()
    {
        var found = new List<(int, string)>();
        foreach (int seed in Seeds)
        {
            if (found.Count == Wanted) break;
            if (VerifyBench.Record(seed) is { } run) found.Add((run.EscapeSeconds, Convert.ToBase64String(run.ToBytes())));
        }
        if (found.Count == 0) throw new InvalidOperationException("the red route won at none of the bench's seeds: there is no run to post");
        Console.WriteLine($"runs posted: {found.Count} won red runs of {string.Join(", ", found.Select(f => f.Item1 + " s"))}");
        return found;
    }
}
