/*
 * Drives enemies through a stepped scene and checks when they patrol, set off for the player,
 * chase, bite, restart and ignore a hidden player, over difficulty levels 0 to 4. A test builds an
 * EnemyScene, wakes one or both enemies, usually places the player by hand, and then steps the
 * host, so the distance is known in the frame that judges it. Results are read from the agent's
 * destination, from NextWaypoint and IsDead, and from the scene's bite count. Tests that measure a
 * range call Hold first and read the enemy's position only afterwards.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.GameFlow;

namespace Wakehouse.Game.Tests;

public class PursuitTests
{
    private static readonly Vector3 EnemyAt = new(0, 0, 0);

    [Fact]
    public void At_the_ghost_level_the_enemy_only_walks_its_patrol()
    {
        using var scene = new EnemyScene(level: 0);
        var boy = scene.Wake(scene.Boy, EnemyAt);
        var agent = EnemyScene.Agent(boy);
        int arrivals = 0;
        // The player is put about 0.71 m away before each of the 5400 frames, well inside the
        // reach that means a bite from level 2 on, so a quiet enemy here is due to the level and
        // not to distance.
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            // the player keeps close behind the enemy: nothing it does may turn on the player
            scene.PutPlayer(boy.Transform.Position + new Vector3(0.5f, 0, 0.5f));
            // Read before the step: a new destination given during the step would make the
            // distance non-zero again and the arrival would go uncounted.
            bool arrived = agent.RemainingDistance == 0f;
            scene.Host.Step();
            if (arrived) arrivals++;
            Assert.NotSame(scene.Player, boy.NextWaypoint);
            Assert.Contains(agent.Destination, EnemyScene.PatrolPoints);
        }
        Assert.True(arrivals > 5, "the enemy should have walked its patrol");
        Assert.False(boy.IsDead);
        Assert.Equal(0, scene.Bites);
    }

    [Fact]
    public void At_the_easy_level_it_sets_off_for_where_the_player_stood_but_never_chases_nor_bites()
    {
        using var scene = new EnemyScene(level: 1);
        var woman = scene.Wake(scene.Woman, EnemyAt);
        var agent = EnemyScene.Agent(woman);
        int forPlayer = 0, arrivals = 0;
        var spot = EnemyScene.PlayerStart;
        for (int frame = 0; frame < 60 * 240; frame++)
        {
            if (agent.RemainingDistance == 0f) arrivals++;
            scene.Host.Step();
            // Both halves are needed: the waypoint says the player was chosen, the destination
            // says which spot was taken. Once the player has moved, the old destination no longer
            // equals the spot, so each trip counts once. An enemy that followed the player would
            // match again frame after frame and break the upper bound below.
            if (woman.NextWaypoint == scene.Player && agent.Destination == spot)
            {
                forPlayer++;
                // the player steps aside: a snapshot of the spot, never followed
                spot = spot.X > 0 ? EnemyScene.PlayerStart : EnemyScene.PlayerStart + new Vector3(2, 0, 0);
                scene.PutPlayer(spot);
            }
        }
        // At least one trip to the player, but no more than half of the arrivals, rounded down: 41
        // arrivals would allow 20.
        Assert.InRange(forPlayer, 1, arrivals / 2);
        Assert.False(woman.IsDead);
        Assert.Equal(0, scene.Bites);

        // touching the player changes nothing
        EnemyScene.Hold(woman);
        scene.PutPlayer(woman.Transform.Position + new Vector3(0.3f, 0, 0));
        scene.Host.StepSeconds(2f);
        Assert.False(woman.IsDead);
        Assert.Equal(0, scene.Bites);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_bite_comes_in_the_first_frame_under_two_metres_and_never_at_two(int level)
    {
        using var scene = new EnemyScene(level);
        var boy = scene.Wake(scene.Boy, EnemyAt);
        // Hold comes before the position is read, because the thirty frames at exactly 2.0 m only
        // test the limit if the enemy does not close the gap by walking.
        EnemyScene.Hold(boy);
        var at = boy.Transform.Position;
        scene.PutPlayer(at + new Vector3(0, 0, 2.0f));
        scene.Host.Step(30);
        Assert.False(boy.IsDead);
        Assert.Equal(0, scene.Bites);

        scene.PutPlayer(at + new Vector3(0, 0, 1.999f));
        // A single step: the limit is a strict "less than", and 1.999 m has to be noticed in the
        // very next frame, without a delay or a second check.
        scene.Host.Step();
        Assert.True(boy.IsDead);
        Assert.Equal(1, scene.Bites);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_chase_starts_under_four_metres_and_not_at_four(int level)
    {
        using var scene = new EnemyScene(level);
        var boy = scene.Wake(scene.Boy, EnemyAt);
        EnemyScene.Hold(boy);
        var agent = EnemyScene.Agent(boy);
        var at = boy.Transform.Position;
        // The patrol destination is kept for two checks: ten frames at exactly 4.0 m must leave it
        // alone, and after the chase it must still be the position of NextWaypoint.
        var before = agent.Destination;

        scene.PutPlayer(at + new Vector3(4.0f, 0, 0));
        scene.Host.Step(10);
        Assert.Equal(before, agent.Destination);

        // inside the range the destination follows the player frame by frame
        for (int i = 1; i <= 5; i++)
        {
            // Runs from (3.89, 0, 0.1), about 3.89 m away, to (3.49, 0, 0.5), about 3.53 m away.
            // Each spot is under the chase range but over the bite range, so no bite can cut the
            // chase short.
            var player = at + new Vector3(3.99f - 0.1f * i, 0, 0.1f * i);
            scene.PutPlayer(player);
            scene.Host.Step();
            Assert.Equal(player, agent.Destination);
        }
        // The chase overrides only the agent's destination. NextWaypoint keeps the patrol point.
        Assert.Equal(before, boy.NextWaypoint!.Transform.Position);
    }

    [Fact]
    public void A_bite_stops_the_enemy_turns_the_player_to_its_face_drops_the_head_and_ends_the_day_once()
    {
        using var scene = new EnemyScene(level: 2, enemyId: 0);
        var boy = scene.Wake(scene.Boy, EnemyAt);
        // The player stays where the scene put it, so the bite has to come out of the enemy's own
        // walk, within 1200 frames.
        EnemyScene.Agent(boy).SetDestination(new Vector3(0, 0, 8));
        scene.Host.StepUntil(() => boy.IsDead, maxFrames: 60 * 20);
        Assert.True(boy.IsDead);

        Assert.True(EnemyScene.Agent(boy).IsStopped);
        // Directions are compared on the ground, since the two bodies may differ in height. A dot
        // product over 0.999 allows about 2.6 degrees. The flattened Forward is not normalised
        // again, so a body tilted well off level falls short too.
        var toEnemy = Vector3.Normalize(Flat(boy.Transform.Position - scene.Player.Transform.Position));
        Assert.True(Vector3.Dot(Flat(scene.Player.Transform.Forward), toEnemy) > 0.999f, "the body faces the enemy");
        var face = boy.zombieHead!.Transform.Position;
        var toFace = Vector3.Normalize(face - scene.Eyes.Transform.Position);
        Assert.True(Vector3.Dot(scene.Eyes.Transform.Forward, toFace) > 0.999f, "the eyes look into its face");
        var toPlayer = Vector3.Normalize(Flat(scene.Player.Transform.Position - boy.Transform.Position));
        Assert.True(Vector3.Dot(Flat(boy.Transform.Forward), toPlayer) > 0.999f, "the enemy faces the player");
        Assert.True(scene.Head.IsPlaying("Death"));
        Assert.True(boy.GetComponent<CharacterAnimation>()!.BitePlayer);

        var source = boy.GetComponent<Wakehouse.Engine.Audio.AudioSource>()!;
        Assert.Same(boy.ZombieGrounts[0], source.Clip);
        Assert.Equal(GameSounds.Bite, source.Clip!.Name);
        Assert.Equal(0.7f, source.Volume);
        Assert.Equal(1.0f, source.Pitch);
        Assert.True(source.IsPlaying);

        // still within reach for the rest of the dying: no second bite
        scene.Host.StepSeconds(4f);
        Assert.Equal(1, scene.Bites);
        Assert.Equal(1, scene.Audio.Started.Count(s => s.Clip == GameSounds.Bite));
    }

    [Fact]
    public void The_restart_puts_the_enemy_at_its_start_at_the_days_speed_and_able_to_bite_again()
    {
        using var scene = new EnemyScene(level: 3, enemyId: 1);
        var woman = scene.Wake(scene.Woman, EnemyAt);
        var start = woman.StartPosition;
        Assert.Equal(2.0f, EnemyScene.Agent(woman).Speed);
        scene.PutPlayer(start + new Vector3(1, 0, 1));
        scene.Host.Step();
        Assert.True(woman.IsDead);
        // Takes the player out of reach, otherwise the restarted enemy could bite again before its
        // state is checked.
        scene.PutPlayer(EnemyScene.PlayerStart);

        // A wrong speed on purpose: finding 2.0 again afterwards shows that the restart writes the
        // speed and does not merely leave it alone.
        EnemyScene.Agent(woman).Speed = 0.1f;
        // Stops just after the restart. In 0.05 s at 2.0 m/s the enemy covers about 0.1 m, which
        // is the tolerance of the position check below.
        scene.Host.StepSeconds(GameDayLoop.DeathSeconds + 0.05f);
        Assert.False(woman.IsDead);
        Assert.False(EnemyScene.Agent(woman).IsStopped);
        Assert.False(woman.GetComponent<CharacterAnimation>()!.BitePlayer);
        Assert.Equal(2.0f, EnemyScene.Agent(woman).Speed);
        Assert.True(Vector3.Distance(start, woman.Transform.Position) < 0.1f);
        Assert.Contains(EnemyScene.Agent(woman).Destination, EnemyScene.PatrolPoints);

        scene.PutPlayer(woman.Transform.Position + new Vector3(0, 0, 1));
        scene.Host.Step();
        Assert.True(woman.IsDead);
        Assert.Equal(2, scene.Bites);
    }

    [Fact]
    public void At_the_extreme_level_both_enemies_biting_at_once_cost_one_day()
    {
        using var scene = new EnemyScene(level: 4, enemyId: 3);
        var boy = scene.Wake(scene.Boy, new Vector3(-1, 0, 0));
        var woman = scene.Wake(scene.Woman, new Vector3(1, 0, 0));
        EnemyScene.Hold(boy);
        EnemyScene.Hold(woman);
        // Both enemies are about 1.12 m from the player, so both are in reach in the same frame
        // and neither bite comes first by distance.
        scene.PutPlayer(new Vector3(0, 0, 0.5f));
        scene.Host.Step();
        Assert.True(boy.IsDead);
        Assert.True(woman.IsDead);

        // Both enemies died, yet the day goes from 1 to 2 only, with one bite recorded, and the
        // restart has to revive both.
        scene.Host.StepSeconds(GameDayLoop.DeathSeconds + 0.1f);
        Assert.Equal(2, scene.Host.Run().CurrentDay);
        Assert.Equal(1, scene.Bites);
        Assert.False(boy.IsDead);
        Assert.False(woman.IsDead);
    }

    [Fact]
    public void A_hidden_player_is_neither_chased_nor_bitten_and_hiding_sends_the_enemy_off_to_a_fresh_patrol_point()
    {
        using var scene = new EnemyScene(level: 4, enemyId: 0);
        var boy = scene.Wake(scene.Boy, EnemyAt);
        var agent = EnemyScene.Agent(boy);
        var remembered = boy.NextWaypoint;

        // The new destination is expected at once, with no step in between, while NextWaypoint
        // stays the same object: hiding redirects the agent without touching the remembered
        // waypoint.
        boy.PlayerHides(true);
        Assert.True(boy.PlayerIsHidden);
        Assert.Contains(agent.Destination, EnemyScene.PatrolPoints);
        Assert.Same(remembered, boy.NextWaypoint);

        for (int frame = 0; frame < 60 * 40; frame++)
        {
            // 0.4 m is far inside bite range at this level, so only the hidden state can hold the
            // enemy back.
            scene.PutPlayer(boy.Transform.Position + new Vector3(0.4f, 0, 0));
            scene.Host.Step();
            Assert.Contains(agent.Destination, EnemyScene.PatrolPoints);
            Assert.NotSame(scene.Player, boy.NextWaypoint);
        }
        Assert.False(boy.IsDead);
        Assert.Equal(0, scene.Bites);

        // coming out: a fresh draw at once, and the enemy is dangerous again
        scene.PutPlayer(EnemyScene.PlayerStart);
        // A marker that is not one of the patrol points. Finding a patrol point after
        // PlayerHides(false) then proves a new draw; if (3, 0, 3) ever joined PatrolPoints, the
        // check would prove nothing.
        agent.SetDestination(new Vector3(3, 0, 3));
        boy.PlayerHides(false);
        Assert.False(boy.PlayerIsHidden);
        Assert.Contains(agent.Destination, EnemyScene.PatrolPoints);
        scene.PutPlayer(boy.Transform.Position + new Vector3(0.4f, 0, 0));
        scene.Host.Step();
        Assert.True(boy.IsDead);
    }

    /// <summary>
    /// Drops the height so that facing can be compared on the ground. The result is shorter than
    /// the input when Y is not zero, so directions are normalised after this call, not before it.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
