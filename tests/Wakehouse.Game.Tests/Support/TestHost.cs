using Wakehouse.Engine;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Tests;

/// <summary>A headless host as the program sets one up for the game: a run of its own and an empty platform, which a test fills with its fakes.</summary>
internal static class TestHost
{
    public static HeadlessHost New(GameHostOptions? options = null) => Prepare(new HeadlessHost(options));

    public static T Prepare<T>(T host) where T : GameHost
    {
        new RunState().Install(host);
        new GamePlatform().Install(host);
        return host;
    }

    public static RunState Run(this GameHost host) => host.Services.Get<RunState>();

    public static GamePlatform Platform(this GameHost host) => host.Services.Get<GamePlatform>();
}
