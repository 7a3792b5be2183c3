using Wakehouse.Engine;
using Wakehouse.Engine.Runs;
using Wakehouse.Game;
using Wakehouse.Bot.Autoplay;

namespace Wakehouse.Server.Tests;

/// <summary>Runs recorded as the game records them: the bot's red route at its usual seed, a won run, made once for all the tests.</summary>
internal static class RecordedRuns
{
    private static readonly Lazy<RunFile> red = new(() => Record("red", AutoplayScripts.DefaultSeed));

    /// <summary>The red route's won run.</summary>
    public static RunFile Red => red.Value;

    public static byte[] RedBytes => Red.ToBytes();

    private static RunFile Record(string route, int seed)
    {
        lock (typeof(RecordedRuns))
        {
            string folder = Path.Combine(Path.GetTempPath(), "wakehouse-recorded-" + Guid.NewGuid().ToString("N"));
            try
            {
                var (won, stalled) = RouteRecording.Record(route, seed, h => Services.DefaultPlatform.Install(h), folder);
                return won ?? throw new InvalidOperationException($"the {route} route at seed {seed} did not win: {stalled}");
            }
            finally
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>A copy of the run with its claims or its start changed, written as a whole file again.</summary>
    public static byte[] Forged(Action<RunFile> change)
    {
        var copy = RunFile.Parse(RedBytes);
        change(copy);
        return copy.ToBytes();
    }
}
