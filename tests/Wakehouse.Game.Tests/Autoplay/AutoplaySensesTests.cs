using System.Numerics;
using Wakehouse.Bot.Autoplay;
using Wakehouse.Engine;
using Wakehouse.Engine.Physics;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.Tests;

public class AutoplaySensesTests
{
    /// <summary>Plays her patrol for some seconds with the bot's senses on, noting how far its fix was from her at each step it heard.</summary>
    private static (int Fixes, float WorstMiss, bool EverSeen) Follow(bool wall)
    {
        using var scene = new EnemyScene(level: 0, enemyId: 1, extra: wall ? Wall : null);
        var woman = scene.Wake(scene.Woman, new Vector3(0, 0, -6));
        scene.Player.GetComponent<FirstPersonLook>()!.Face(new Vector3(0, 0, -1));
        var senses = new AutoplaySenses(scene.Host);
        int fixes = 0;
        float worst = 0f, last = float.NegativeInfinity;
        bool seen = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            scene.Host.Step();
            senses.Sense(woman);
            seen |= senses.InView;
            if (!senses.Known || senses.FixedAt == last) continue;
            last = senses.FixedAt;
            fixes++;
            var miss = senses.Position - woman.Transform.Position;
            worst = MathF.Max(worst, new Vector2(miss.X, miss.Z).Length());
        }
        return (fixes, worst, seen);
    }

    // a wall across the floor between the player and her patrol
    private static void Wall(GameHost host)
    {
        var wall = host.CreateObject("Wall");
        wall.Transform.LocalPosition = new Vector3(0, 1.4f, 2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 2.8f, 0.2f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bot_places_her_by_what_it_hears_and_sees_her_only_with_nothing_between(bool wall)
    {
        var (fixes, worst, seen) = Follow(wall);
        // a step every stride, heard through the wall as well, each placed by its direction and loudness
        Assert.True(fixes >= 5, $"{fixes} fixes");
        Assert.True(worst < 1f, $"a fix {worst:0.00} m off her");
        Assert.Equal(!wall, seen);
    }
}
