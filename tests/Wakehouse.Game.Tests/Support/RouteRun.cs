using Wakehouse.Engine;
using Wakehouse.Game.Scene;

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
        HouseRun.ResetStatics();
        Host = new HeadlessHost(new GameHostOptions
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
