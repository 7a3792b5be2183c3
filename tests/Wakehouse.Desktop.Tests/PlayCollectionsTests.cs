/*
 * Checks when full garbage collections are held off. One test puts a table of run states to
 * PlayCollections.InPlay. The other feeds a row of frames to Update and compares the modes it
 * asked for, so the two halves, the decision and the switching, are tested apart.
 */
using System.Runtime;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Run;
using Xunit;

namespace Wakehouse.Desktop.Tests;

public class PlayCollectionsTests
{
    public static TheoryData<string, bool> Runs => new()
    {
        { "no run at all", false },
        { "the menu, before a run", false },
        { "the wake-up, the day not yet begun", false },
        { "a day under way", true },
        { "the escape made", false },
        { "the house left, the day counter kept", false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Full_collections_are_held_off_only_while_a_day_is_played(string moment, bool inPlay)
    {
        // The descriptions double as keys and must match the table word for word: one that matches
        // no arm falls to the last and builds the day-3 run without a loop.
        RunState? run = moment switch
        {
            "no run at all" => null,
            "the menu, before a run" => new RunState(),
            "the wake-up, the day not yet begun" => new RunState { instance = new GameDayLoop() },
            "a day under way" => new RunState { instance = new GameDayLoop(), CurrentDay = 2 },
            "the escape made" => new RunState { instance = Won(), CurrentDay = 1 },
            _ => new RunState { CurrentDay = 3 },
        };
        Assert.Equal(inPlay, PlayCollections.InPlay(run));
    }

    [Fact]
    public void The_mode_is_set_when_play_begins_and_ends_and_not_every_frame()
    {
        // The list's Add takes the modes, so the test process keeps its own.
        var set = new List<GCLatencyMode>();
        var collections = new PlayCollections(set.Add, GCLatencyMode.Batch);
        foreach (bool inPlay in new[] { false, false, true, true, true, false, false, true })
            collections.Update(inPlay);
        // Eight frames hold three changes after the opening state, hence four entries.
        Assert.Equal(new[] { GCLatencyMode.Batch, GCLatencyMode.LowLatency, GCLatencyMode.Batch, GCLatencyMode.LowLatency }, set);
    }

    private static GameDayLoop Won()
    {
        var loop = new GameDayLoop();
        // The field is found by name; if it is renamed, GetField gives null and this throws.
        typeof(GameDayLoop).GetField("won", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(loop, true);
        return loop;
    }
}
