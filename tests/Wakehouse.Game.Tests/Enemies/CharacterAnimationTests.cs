/*
 * Checks how the two enemies turn movement and biting into animation. Moving builds a scene, gives
 * one enemy a set speed or holds it still, sets the bite flag and runs half a second before
 * handing the scene back. The boy is then judged by which named clip plays, the woman by her
 * animator's parameter and state.
 */
using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Game.Enemies;

namespace Wakehouse.Game.Tests;

public class CharacterAnimationTests
{
    /// <summary>The enemy walks away at exactly <paramref name="speed"/> (or stands, at 0) for half a second.</summary>
    private static EnemyScene Moving(bool woman, float speed, bool bite)
    {
        var scene = new EnemyScene(level: 0, enemyId: 3);
        var enemy = scene.Wake(woman ? scene.Woman : scene.Boy, new Vector3(0, 0, 4));
        var agent = EnemyScene.Agent(enemy);
        // Such a high acceleration brings the agent to full speed almost at once, so the half
        // second shows steady walking.
        agent.Acceleration = 1000f;
        if (speed > 0)
        {
            agent.Speed = speed;
            // The target is 16 m away and the fastest case covers about 1 m, so the enemy is not
            // slowing for arrival when checked.
            agent.SetDestination(new Vector3(0, 0, -12));
        }
        else EnemyScene.Hold(enemy);
        enemy.GetComponent<CharacterAnimation>()!.BitePlayer = bite;
        scene.Host.StepSeconds(0.5f);
        return scene;
    }

    [Theory]
    [InlineData(0f, false, "Idle")]
    [InlineData(1.5f, false, "Walk")]
    [InlineData(0f, true, "Bite")]
    [InlineData(1.5f, true, "Bite")] // the bite wins over a walk that is still slowing down
    public void The_boy_shows_the_clip_his_feet_and_the_bite_ask_for(float speed, bool bite, string shown)
    {
        using var scene = Moving(woman: false, speed, bite);
        var clips = scene.Boy.GetComponent<ClipAnimation>()!;
        // The other two clips must be stopped, not merely faded, and the shown one must have full
        // weight.
        foreach (var name in new[] { "Idle", "Walk", "Bite" })
            Assert.Equal(name == shown, clips.IsPlaying(name));
        Assert.Equal(1f, clips[shown]!.Weight);
        // Playback follows ground speed: walking at 1.5 gives a clip speed of 2.4, compared to
        // three decimals.
        if (shown == "Walk") Assert.Equal(2.4f, clips["Walk"]!.Speed, 3);
    }

    [Fact]
    public void A_bite_that_starts_while_the_boy_stands_is_never_interrupted_by_idle()
    {
        using var scene = Moving(woman: false, 0f, bite: false);
        var clips = scene.Boy.GetComponent<ClipAnimation>()!;
        Assert.True(clips.IsPlaying("Idle"));
        // Idle is confirmed first, so this tests the change from one clip to the other. The loop
        // checks after each step, because a single frame of idle would be missed by a check at the
        // end.
        scene.Boy.GetComponent<CharacterAnimation>()!.BitePlayer = true;
        for (int i = 0; i < 120; i++)
        {
            scene.Host.Step();
            Assert.False(clips.IsPlaying("Idle"));
            Assert.True(clips.IsPlaying("Bite"));
        }
        // two seconds in, still the one bite that began: held at its end, not started over
        Assert.True(clips["Bite"]!.Time >= 1.9f);
    }

    [Theory]
    [InlineData(2.0f, 1.0f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(0f, 0f)]
    public void The_woman_feeds_her_animator_her_speed_up_to_one(float speed, float parameter)
    {
        // The bite flag is on in all three cases, yet her animator must stay in Locomotion and
        // still take her speed: 2.0 is capped to 1, 0.7 passes unchanged.
        using var scene = Moving(woman: true, speed, bite: true);
        var animator = scene.Woman.GetComponent<Animator>()!;
        Assert.Equal(parameter, animator.GetFloat("Speed"), 3);
        Assert.True(animator.IsInState("Locomotion"));
    }
}
