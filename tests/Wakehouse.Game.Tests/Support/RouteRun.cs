using Wakehouse.Bot.Autoplay;
using Wakehouse.Engine;
using Wakehouse.Game.Audio;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

/// <summary>
/// The real game headless as the window plays an autoplay route: the game's sounds (their random pitches
/// are part of the run), the services of this computer in a data folder of the run's own, no input devices,
/// the given seed, and the route's bot at the controls.
/// </summary>
internal sealed class RouteRun : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wakehouse-route-" + Guid.NewGuid().ToString("N"));

    public RouteRun(string route, int seed)
    {
        Host = TestHost.New(new GameHostOptions
        {
            Seed = seed,
            DataDirectory = folder,
            LogToConsole = false,
            CaptureLog = true,
            AssetsDirectory = GameHostOptions.DefaultAssetsDirectory,
        });
        GameSounds.RegisterAll(Host.Resources);
        Wakehouse.Services.DefaultPlatform.Install(Host);
        Host.RegisterScene(GameScene.Name, GameScene.Build);
        Host.LoadScene(GameScene.Name);
        Bot = AutoplayScripts.Player(Host, null, route)!;
        Bot.Trace = true;
        Host.Input.Source = Bot;
    }

    public HeadlessHost Host { get; }
    public AutoplayInput Bot { get; }

    /// <summary>
    /// Plays until the bot is done or <paramref name="gameSeconds"/> of game time have passed, however long
    /// that takes on this machine: a busy one is slower, not wrong. The frames those seconds hold bound a
    /// stalled route.
    /// </summary>
    public bool PlayFor(float gameSeconds)
    {
        float until = Host.Time.UnscaledNow + gameSeconds;
        int frames = (int)MathF.Ceiling(gameSeconds / Host.FrameTime) + 1;
        return Host.StepUntil(() => Bot.Finished || Host.Time.UnscaledNow >= until, maxFrames: frames)
            && Bot.Finished;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
    }
}
