/*
 * Checks the timing, loudness and pitch of the boy's groans and how a bite affects them. Both
 * tests read the groans from the scene's audio recorder through one helper that filters by clip
 * name. The first measures the gaps over a long run; the second lets the groan timer run out
 * during a bite and watches for the groan afterwards.
 */
using System.Numerics;
using Wakehouse.Engine.Audio;

namespace Wakehouse.Game.Tests;

public class GroanTests
{
    /// <summary>
    /// Builds a new list from the full record on each call, in starting order, with times on the
    /// clock that the tests compare with Time.Now.
    /// </summary>
    private static List<float> Groans(EnemyScene scene) =>
        scene.Audio.Started.Where(s => s.Clip.StartsWith("boy_groan", StringComparison.Ordinal)).Select(s => s.Time).ToList();

    [Fact]
    public void The_first_groan_comes_after_four_seconds_and_the_next_ones_eight_to_nineteen_seconds_apart()
    {
        using var scene = new EnemyScene(level: 0, enemyId: 0);
        float woke = scene.Host.Time.Now;
        var boy = scene.Wake(scene.Boy, Vector3.Zero);
        var source = boy.GetComponent<AudioSource>()!;

        scene.Host.StepSeconds(3.9f);
        Assert.Empty(Groans(scene));
        scene.Host.StepSeconds(0.2f);
        var first = Assert.Single(Groans(scene));
        // Two frames of slack, since a groan can only start on a frame and not at the exact
        // moment.
        Assert.InRange(first - woke, 4f, 4f + 2 * scene.Host.FrameTime);
        Assert.Equal(0.3f, source.Volume);

        var pitches = new List<float>();
        for (int i = 0; i < 60 * 150; i++)
        {
            // Pitch is read on the very frame in which the count grows, before a later groan can
            // change it. The first groan came earlier and is not sampled.
            int heard = Groans(scene).Count;
            scene.Host.Step();
            if (Groans(scene).Count > heard) pitches.Add(source.Pitch);
        }
        var times = Groans(scene);
        Assert.True(times.Count >= 9, "about one groan every 13 seconds");
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 8f, 19f + 2 * scene.Host.FrameTime);
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        // The range check alone would accept a pitch fixed at 1, so at least one must differ.
        Assert.Contains(pitches, p => p != 1f);
    }

    [Fact]
    public void A_bitten_enemy_keeps_quiet_and_groans_at_once_after_the_restart_when_its_timer_ran_out()
    {
        using var scene = new EnemyScene(level: 2, enemyId: 0);
        var boy = scene.Wake(scene.Boy, Vector3.Zero);
        EnemyScene.Hold(boy);
        scene.Host.StepUntil(() => Groans(scene).Count == 1);
        // Less than a second is left, so the timer runs out while the enemy is still busy with the
        // bite.
        scene.Host.StepUntil(() => boy.GroanCooldown < 1f);

        scene.PutPlayer(boy.Transform.Position + new Vector3(0, 0, 1));
        scene.Host.Step();
        Assert.True(boy.IsDead);
        // Moves the player away again, so the enemy does not bite a second time after the restart.
        scene.PutPlayer(EnemyScene.PlayerStart);

        scene.Host.StepUntil(() => !boy.IsDead);
        // Still the one groan from before: the timer passing zero during the bite made no sound.
        Assert.Single(Groans(scene));
        Assert.True(boy.GroanCooldown < 0, "the timer ran out during the bite and waited");
        scene.Host.Step();
        Assert.Equal(2, Groans(scene).Count);
    }
}
