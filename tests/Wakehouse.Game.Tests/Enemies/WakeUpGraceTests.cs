/*
 * Plays mornings in the full house and checks that enemies stay at their start until the player
 * gets control, and that a bite keeps its distance in time after that. Morning owns a HouseRun and
 * exposes the host, the controller and the active enemies; the tests step the host until
 * MovementEnabled turns true and measure from there. Bites are counted from the logged EndDay
 * events and not from enemy state, so the count survives the restart of each day.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.Tests;

/// <summary>The real house, headless, from the menu's start: each morning belongs to the player before the hunt begins.</summary>
public class WakeUpGraceTests
{
    private sealed class Morning : IDisposable
    {
        private readonly HouseRun run;

        public Morning(int level, int enemyId, int seed)
        {
            run = new HouseRun(level, seed, enemy: enemyId, handOver: false);
            // Set before the first step. With 30 frames a second, the frame limits in the tests
            // read as seconds: 30 * 20 is twenty seconds.
            Host.FrameTime = 1f / 30f;
            // the enemies take their start positions in their first frame
            Host.Step();
        }

        public HeadlessHost Host => run.Host;
        public FirstPersonController Controller => run.Controller;
        /// <summary>
        /// One event is logged per lost day, so EndDay1 and EndDay2 give 2. A day ended by calling
        /// EndDay directly counts as well.
        /// </summary>
        public int Bites => run.Analytics.Names.Count(n => n.StartsWith("EndDay", StringComparison.Ordinal));

        /// <summary>
        /// Evaluated anew on each enumeration, in a fixed order and with inactive enemies left out.
        /// The test that zips enemies with saved positions relies on that order and on the same
        /// enemies being active both times.
        /// </summary>
        public IEnumerable<CharacterMovementNavmesh> Enemies()
        {
            var loop = Host.Run().instance!;
            foreach (var enemy in new[] { loop.ZombieScript!, loop.MabrelScript! })
                if (enemy.SceneObject.ActiveInHierarchy) yield return enemy;
        }

        public void Dispose()
        {
            Host.Time.TimeScale = 1;
            run.Dispose();
        }
    }

    /// <summary>
    /// Five rows per seed, fifteen in all: levels 2 and 3 with enemy 0 or 1, and level 4 with id 3,
    /// which wakes both. The values are added in the order of the test's parameters.
    /// </summary>
    public static TheoryData<int, int, int> Nights()
    {
        var nights = new TheoryData<int, int, int>();
        foreach (int seed in new[] { 1, 2, 3 })
        {
            foreach (int level in new[] { 2, 3 })
                foreach (int enemy in new[] { 0, 1 })
                    nights.Add(level, enemy, seed);
            nights.Add(4, 3, seed);
        }
        return nights;
    }

    [Theory]
    [MemberData(nameof(Nights))]
    public void A_player_who_stays_on_the_pillow_has_ten_seconds_every_morning_and_nobody_walks_during_the_wake_up(int level, int enemyId, int seed)
    {
        using var morning = new Morning(level, enemyId, seed);
        var host = morning.Host;
        for (int day = 1; day <= 3; day++)
        {
            // the previous day's bite, or the run's start, put every enemy back at its start
            var starts = morning.Enemies().Select(e => e.StartPosition).ToArray();
            Assert.True(host.StepUntil(() => morning.Controller.MovementEnabled, maxFrames: 30 * 20), $"day {day} never handed control over");
            Assert.Equal(day, host.Run().CurrentDay);
            Assert.All(morning.Enemies().Zip(starts), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) < 0.05f,
                $"{p.First.Name} walked {Vector3.Distance(p.First.Transform.Position, p.Second):F1} m while the player woke on day {day}"));

            float control = host.Time.Now;
            int bites = morning.Bites;
            // Forty seconds are allowed for a bite. If none comes, the day is ended by hand, so
            // that all three mornings are played whatever route the enemies take.
            bool bitten = host.StepUntil(() => morning.Bites > bites, maxFrames: 30 * 40);
            if (bitten)
                Assert.True(host.Time.Now - control >= CharacterMovementNavmesh.WakeUpGraceSeconds,
                    $"bitten {host.Time.Now - control:F1} s after control came back on day {day}");
            else
                host.Run().EndDay();
            // Waits until control is gone again. Without this, the next round's wait for
            // MovementEnabled would succeed at once, still in the old day.
            Assert.True(host.StepUntil(() => !morning.Controller.MovementEnabled, maxFrames: 30));
        }
    }

    [Fact]
    public void A_player_who_walks_up_to_a_waiting_enemy_has_spent_the_grace()
    {
        using var morning = new Morning(level: 2, enemyId: 1, seed: 5);
        var host = morning.Host;
        Assert.True(host.StepUntil(() => morning.Controller.MovementEnabled, maxFrames: 30 * 20));
        var woman = morning.Enemies().Single();
        // The enemy must still be waiting here, or the bite below would not show that closeness
        // alone ends the wait.
        Assert.True(woman.IsWaiting);

        // 1.5 m is inside the two-metre bite range. Only three seconds are allowed for the bite,
        // so it has to come from the player's approach and not from the grace running out.
        morning.Controller.Transform.Position = woman.Transform.Position + new Vector3(1.5f, 0, 0);
        Assert.True(host.StepUntil(() => morning.Bites == 1, maxFrames: 30 * 3), "the woman let a player at her elbow be");
    }

    [Fact]
    public void Escape_pauses_the_wake_up_and_the_controls_still_wait_for_the_hand_over()
    {
        using var morning = new Morning(level: 2, enemyId: 1, seed: 4);
        var host = morning.Host;
        var pause = host.FindAnyComponent<PauseSystem>()!;
        var overlay = host.Run().canvasFader!.UiElement!;
        // Lands in the middle of the opening fade, which takes about three seconds. The range
        // check on alpha confirms this; with a finished fade, an unchanged alpha would say nothing
        // about the pause.
        host.StepSeconds(1.5f);

        host.SimulatedInput.Tap(Key.Escape);
        host.Step();
        Assert.True(pause.paused);
        Assert.True(pause.pauseCanvas!.ActiveSelf);
        float alpha = overlay.Alpha;
        Assert.InRange(alpha, 0.3f, 0.8f);
        // Sixty frames are two seconds, enough for the rest of the fade had it kept running.
        host.Step(60);
        Assert.Equal(alpha, overlay.Alpha);
        // the pause menu is drawn over the day's overlay, not hidden behind it
        Assert.True(pause.pauseCanvas.GetComponent<Canvas>()!.SortOrder > overlay.SceneObject.Parent!.GetComponent<Canvas>()!.SortOrder);

        host.SimulatedInput.Tap(Key.Escape);
        host.Step();
        Assert.False(pause.paused);
        // Resuming must not bring up the controls by itself: the hand-over has not come yet, and
        // only the wait below reaches it.
        Assert.False(pause.controllerCanvas!.ActiveSelf);
        Assert.False(morning.Controller.MovementEnabled);

        Assert.True(host.StepUntil(() => morning.Controller.MovementEnabled, maxFrames: 30 * 10));
        Assert.True(pause.controllerCanvas.ActiveSelf);
        Assert.All(morning.Enemies(), e => Assert.True(Vector3.Distance(e.Transform.Position, e.StartPosition) < 0.05f));
    }
}
