using Wakehouse.Engine;
using Wakehouse.Engine.Runs;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Run;
using Wakehouse.Game.Runs;
using Wakehouse.Game.World;

namespace Wakehouse.Bot.Autoplay;

/// <summary>A route played headless with the game's recording on, as the program records a run: the file of its win.</summary>
public static class RouteRecording
{
    /// <summary>
    /// Plays <paramref name="route"/> at <paramref name="seed"/> in a host of its own, its services set up by
    /// <paramref name="platform"/>, and gives the run file of the win, or null and the step it stalled at.
    /// </summary>
    public static (RunFile? Won, string? StalledAt) Record(string route, int seed, Action<GameHost> platform, string? dataDirectory = null)
    {
        using var host = new HeadlessHost(new GameHostOptions
        {
            Seed = seed,
            DataDirectory = dataDirectory,
            LogToConsole = false,
            CaptureLog = true,
            AssetsDirectory = GameHostOptions.DefaultAssetsDirectory,
        });
        GameSounds.RegisterAll(host.Resources);
        new RunState().Install(host);
        platform(host);
        var recording = RunRecording.Install(host, null);
        recording.WaitsForAnswers = true;
        host.RegisterScene(GameScene.Name, GameScene.Build);
        host.LoadScene(GameScene.Name);
        var bot = AutoplayScripts.Player(host, null, route)!;
        host.Input.Source = bot;
        host.StepUntil(() => bot.Finished, maxFrames: 60 * 60 * 20);
        return recording.Last is { Outcome: RunOutcome.Won } won ? (RunFile.Parse(won.ToBytes()), null) : (null, bot.StalledAt);
    }
}
