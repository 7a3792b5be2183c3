using System.Numerics;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.Run;
using Wakehouse.Game.World;

namespace Wakehouse.Bot.Showcase;

/// <summary>
/// One enemy walking down the hallway towards a watcher standing still at its south end, for looking at
/// its body and its walk close up. Nobody hunts here: it only patrols, and stops a few steps away.
/// </summary>
public static class EnemyShowcase
{
    public const string BoyScene = "boy";
    public const string WomanScene = "woman";

    public static void Build(GameHost host, bool boy)
    {
        // the pace of a Normal night
        host.Services.Get<RunState>().Dificulty = 2;
        var layout = HouseScene.Build(host, new Vector3(7.2f, 1.4f, 10.6f), new Vector3(7.9f, 0.9f, 8.6f));
        var hall = layout.Room("Hallway");
        // the watcher is out of reach, so the walk is never cut short by a bite
        var watcher = host.CreateObject("Watcher");
        watcher.Transform.LocalPosition = new Vector3(40, 0, 40);
        var near = host.CreateObject("NearPoint");
        near.Transform.LocalPosition = new Vector3(7.9f, 0, 8.4f);
        var prey = new EnemyParts.Prey(watcher, watcher, [near]);
        var start = new Vector3(8f, 0, hall.Min.Y + 0.8f);
        var enemy = boy ? ZombieBoyBuilder.Build(host, start, prey) : ElderlyWomanBuilder.Build(host, start, prey);
        enemy.SceneObject.SetActive(true);
    }
}
