using Wakehouse.Engine;
using Wakehouse.Engine.Runs;
using Wakehouse.Game;
using Wakehouse.Game.Runs;
using Wakehouse.Game.World;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Run;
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
                using var host = new HeadlessHost(new GameHostOptions
                {
                    Seed = seed,
                    DataDirectory = folder,
                    LogToConsole = false,
                    CaptureLog = true,
                    AssetsDirectory = GameHostOptions.DefaultAssetsDirectory,
                });
                GameSounds.RegisterAll(host.Resources);
                new RunState().Install(host);
                Services.DefaultPlatform.Install(host);
                var recording = RunRecording.Install(host, null);
                recording.WaitsForAnswers = true;
                host.RegisterScene(GameScene.Name, GameScene.Build);
                host.LoadScene(GameScene.Name);
                var bot = AutoplayScripts.Player(host, null, route)!;
                host.Input.Source = bot;
                host.StepUntil(() => bot.Finished, maxFrames: 60 * 60 * 20);
                if (recording.Last is not { Outcome: RunOutcome.Won } run) throw new InvalidOperationException($"the {route} route at seed {seed} did not win: {bot.StalledAt}");
                return RunFile.Parse(run.ToBytes());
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
