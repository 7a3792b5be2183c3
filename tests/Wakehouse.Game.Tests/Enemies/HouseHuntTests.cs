/*
 * Plays whole runs in the built house and counts what they cost the player. The nested House sets
 * up the host, settings and analytics, loads the scene and starts the game as the menu would; its
 * properties then read the day, the bites and the die page. One test waits for a motionless player
 * to lose all three days, the other plays the same extreme night with and without hiding under the
 * bed. Both step on game time, so the fixed seed and frame time govern the run and not the
 * machine's speed.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Player;
using Wakehouse.Game.Shared;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

/// <summary>The real house, headless: a run started from the menu and played on game time.</summary>
public class HouseHuntTests
{
    /// <summary>
    /// Owns the host, so each run needs its own instance and disposal.
    /// </summary>
    private sealed class House : IDisposable
    {
        public House(int level, int enemyId, int seed)
        {
            Host = TestHost.New(new GameHostOptions { LogToConsole = false, CaptureLog = true, Seed = seed, AssetsDirectory = GameHostOptions.DefaultAssetsDirectory });
            // Level and enemy go into both the run state and the stored settings, so the two agree
            // when the scene is built and the game starts.
            Host.Run().Dificulty = level;
            Host.Run().EnemyID = enemyId;
            // Thirty frames a second, the rate behind the frame limits in the tests below.
            Host.FrameTime = 1f / 30f;
            Host.Settings.SetInt(SettingsKeys.AcceptedTos, 1);
            Host.Settings.SetInt(SettingsKeys.Difficulty, level);
            Host.Settings.SetInt(SettingsKeys.Enemy, enemyId);
            QuietSounds.Register(Host.Resources);
            // The recorder exists already, as property initializers run before the constructor's
            // body. It is attached before the game starts, so no bite goes uncounted.
            Host.Platform().Analytics = Analytics;
            Host.RegisterScene(GameScene.Name, GameScene.Build);
            Host.LoadScene(GameScene.Name);
            Host.Step();
            Host.Find(GameDayLoop.MenuCanvasName)!.GetComponent<InitGameScript>()!.StartGame();
        }

        public HeadlessHost Host { get; }
        public RecordingAnalytics Analytics { get; } = new();
        public GameDayLoop Loop => Host.Run().instance!;
        public SceneObject Body => Loop.PlayerHeadAnimator!.SceneObject.Parent!;
        /// <summary>
        /// False as well while no end panel exists, so it can be polled from the first frame.
        /// </summary>
        public bool DiePageShown => Host.FindAnyComponent<EndGamePanel>()?.DiePanel is { ActiveInHierarchy: true };
        /// <summary>
        /// Bites are counted by the day-end events sent to analytics, not by the enemies' state,
        /// which is reset between days.
        /// </summary>
        public int Bites => Analytics.Names.Count(n => n.StartsWith("EndDay", StringComparison.Ordinal));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void At_normal_the_old_woman_finds_a_player_who_stands_still_three_times_and_the_house_keeps_them()
    {
        using var house = new House(level: 2, enemyId: 1, seed: 11);
        Assert.True(house.Host.Find("ElderlyWoman") != null);
        Assert.Null(house.Host.Find("ZombieBoy"));
        var days = new List<int> { house.Host.Run().CurrentDay };
        var wokeAt = house.Body.Transform.Position;
        var wokeFacing = house.Body.Transform.Rotation;
        // Holds the facing at the start of days 2 and 3 only; the first day's is kept apart as the
        // one to compare with.
        var facings = new List<Quaternion>();

        // The condition also serves as a recorder: it runs as the host steps and notes each new
        // day on the frame in which it appears. The limit is 36000 frames, or 20 minutes of game
        // time.
        bool lost = house.Host.StepUntil(() =>
        {
            if (house.Host.Run().CurrentDay != days[^1])
            {
                days.Add(house.Host.Run().CurrentDay);
                facings.Add(house.Body.Transform.Rotation);
            }
            return house.DiePageShown;
        }, maxFrames: 30 * 60 * 20);

        Assert.True(lost, $"still alive after {house.Host.Time.Now:F0} s, bitten {house.Bites} times");
        Assert.True(house.Host.Time.Now <= 20 * 60);
        // The third bite ends the run and starts no fourth day, so three bites go with three days.
        Assert.Equal([1, 2, 3], days);
        Assert.Equal(3, house.Bites);
        Assert.True(Vector3.Distance(wokeAt, house.Body.Transform.Position) < 0.05f, "the player never moved");
        // each new day wakes the player on the pillow facing the way the first did, not where the bite turned them
        Assert.All(facings, f => Assert.True(MathF.Abs(Quaternion.Dot(wokeFacing, f)) > 0.9999f));
        Assert.Null(house.Host.Find("ElderlyWoman"));
    }

    [Fact]
    public void At_extreme_a_player_under_the_bed_before_they_come_is_never_bitten_where_one_standing_there_is()
    {
        // Both nights share seed, level and enemies. The second is the control: without a bite
        // there, the zero here would prove nothing about the bed.
        Assert.Equal(0, ExtremeNight(hide: true));
        Assert.True(ExtremeNight(hide: false) > 0, "the same night without the bed should have cost a day");
    }

    /// <summary>Two minutes of an extreme night from the moment the controls come; the bites it cost.</summary>
    private static int ExtremeNight(bool hide)
    {
        using var house = new House(level: 4, enemyId: 3, seed: 5);
        var bed = house.Host.FindAnyComponent<BedHide>()!;
        var button = bed.ButtonHide!;
        // Waits up to 12 seconds for the hide button to become usable, which marks the start of
        // the night being measured.
        Assert.True(house.Host.StepUntil(() => button.IsUsable, maxFrames: 30 * 12));
        // No bite may come before this point, or it would be counted against the night.
        Assert.Equal(0, house.Bites);
        if (hide)
        {
            button.Press();
            Assert.True(bed.hid);
        }

        // The end is set on the game clock, and the frame limit of 130 seconds lies beyond it, so
        // the clock decides when to stop.
        float end = house.Host.Time.Now + 120f;
        house.Host.StepUntil(() => house.Host.Time.Now >= end, maxFrames: 30 * 130);
        if (hide)
        {
            // Still the first day and neither enemy in its bitten state, a check that does not
            // depend on the analytics count.
            Assert.Equal(1, house.Host.Run().CurrentDay);
            Assert.False(house.Loop.ZombieScript!.IsDead);
            Assert.False(house.Loop.MabrelScript!.IsDead);
        }
        return house.Bites;
    }
}
