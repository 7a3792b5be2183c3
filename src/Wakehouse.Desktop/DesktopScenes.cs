/*
 * Pairs each scene name with the method that builds it; Register hands the pairs to a host, which
 * DesktopGame does before it loads the starting scene by name.
 */
using Wakehouse.Bot.Showcase;
using Wakehouse.Engine;

namespace Wakehouse.Desktop;

/// <summary>The scenes the program can start in, by the name the command line uses.</summary>
public static class DesktopScenes
{
    /// <summary>
    /// A new scene needs only an entry here, since Names and Register both read this array.
    /// </summary>
    private static readonly (string Name, Action<GameHost> Build)[] All =
    [
        (Game.World.GameScene.Name, Game.World.GameScene.Build),
        ("room", PlaceholderRoom.Build),
        (TestbedScene.Name, TestbedScene.Build),
        (Game.World.HouseScene.Name, host => Game.World.HouseScene.Build(host)),
        (Bot.Showcase.HouseView.Name, Bot.Showcase.HouseView.Build),
        (KeypadCloseUp.Name, KeypadCloseUp.Build),
        (HintsCloseUp.Name, HintsCloseUp.Build),
        (EnemyShowcase.BoyScene, host => EnemyShowcase.Build(host, boy: true)),
        (EnemyShowcase.WomanScene, host => EnemyShowcase.Build(host, boy: false)),
    ];

    /// <summary>
    /// Must stay below All: static initializers run in textual order, so above it this would
    /// convert a null array and throw.
    /// </summary>
    public static IReadOnlyCollection<string> Names { get; } = Array.ConvertAll(All, s => s.Name);

    public static void Register(GameHost host)
    {
        foreach (var (name, build) in All) host.RegisterScene(name, build);
    }
}
