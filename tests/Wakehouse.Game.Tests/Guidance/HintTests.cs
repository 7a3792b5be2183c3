/*
 * Checks which entries the hint panel switches on for each zone and puzzle state, and how the
 * panel fades. Most tests walk a body through the zones of a HintBench, let simulated time pass
 * and compare Shown and Alpha; a few call the panel's ShowHint or Silence directly. Puzzle state
 * is set on the host's run, through Solve before a zone is entered or flag by flag while a hint is
 * up. Entering and leaving already step the host a few frames, so values in the middle of a fade
 * are checked as ranges.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Game.Guidance;

namespace Wakehouse.Game.Tests;

/// <summary>
/// Tests in one xunit collection do not run in parallel with each other, which matters here because
/// one test counts allocations.
/// </summary>
[Collection(GarbageCount.Name)]
public sealed class HintTests
{
    /// <summary>
    /// Zone 1 depends on two flags: entry 3 shows while the power is off, entry 4 while the planks
    /// are on, and entry 5 replaces both once the two are done. Ids 6 and -3 have no entries, yet
    /// the panel still fades in.
    /// </summary>
    [Theory]
    [InlineData(1, "", new[] { 3, 4 })]
    [InlineData(1, "power", new[] { 4 })]
    [InlineData(1, "planks", new[] { 3 })]
    [InlineData(1, "power planks", new[] { 5 })]
    [InlineData(2, "", new[] { 2 })]
    [InlineData(3, "", new[] { 1 })]
    [InlineData(4, "", new[] { 6 })]
    [InlineData(5, "", new[] { 7 })]
    [InlineData(6, "", new int[0])]
    [InlineData(-3, "", new int[0])]
    public void Walking_into_a_zone_shows_its_entries_and_fades_the_panel_in_over_a_second(int id, string solved, int[] entries)
    {
        using var bench = new HintBench(id);
        Solve(bench, solved);

        bench.Enter(bench.Player, id);
        Assert.Equal(entries, bench.Shown);
        bench.Host.StepSeconds(0.45f);
        Assert.InRange(bench.Alpha, 0.4f, 0.6f);
        bench.Host.StepSeconds(0.6f);
        Assert.Equal(1f, bench.Alpha);
    }

    /// <summary>
    /// Zone 1 needs the key flag as well, since with power and planks alone it still shows entry 5.
    /// Each other zone goes quiet on a single flag.
    /// </summary>
    [Theory]
    [InlineData(1, "power planks key")]
    [InlineData(2, "power")]
    [InlineData(3, "safe")]
    [InlineData(4, "bridge")]
    [InlineData(5, "morgue")]
    public void A_zone_whose_puzzle_is_solved_stays_silent(int id, string solved)
    {
        using var bench = new HintBench(id);
        Solve(bench, solved);

        bench.Enter(bench.Player, id);
        bench.Host.StepSeconds(1f);

        Assert.Empty(bench.Shown);
        Assert.Equal(0f, bench.Alpha);
    }

    [Fact]
    public void Leaving_fades_the_panel_out_and_leaves_the_entries_on_until_the_next_hint()
    {
        using var bench = new HintBench(2);
        bench.Enter(bench.Player, 2);
        bench.Host.StepSeconds(1.2f);

        bench.Leave(bench.Player);
        bench.Host.StepSeconds(0.45f);
        // Halfway through a one second fade, with room for the frames that Leave has already
        // stepped.
        Assert.InRange(bench.Alpha, 0.4f, 0.6f);
        bench.Host.StepSeconds(0.6f);

        Assert.Equal(0f, bench.Alpha);
        // Only the alpha hides the hint after leaving; its entry stays switched on until another
        // hint replaces it.
        Assert.Equal(new[] { 2 }, bench.Shown);
        // No sequence may be left running once the fade is over.
        Assert.Equal(0, bench.Host.RunningSequences);
    }

    [Fact]
    public void A_hint_goes_when_its_puzzle_is_solved_while_it_shows_and_the_way_out_fades_nothing_more()
    {
        using var bench = new HintBench(2);
        bench.Enter(bench.Player, 2);
        bench.Host.StepSeconds(1.2f);

        // The player stays in the zone, so no trigger event tells the panel to go: it has to
        // notice the flag by itself.
        bench.Host.Run().DoorHasElectricity = true;
        bench.Host.StepSeconds(1.1f);
        Assert.Equal(0f, bench.Alpha);

        // The hint has already faded, so this exit must neither bring it back nor leave a fade
        // running.
        bench.Leave(bench.Player);
        bench.Host.StepSeconds(1f);
        Assert.Equal(0f, bench.Alpha);
        Assert.Equal(0, bench.Host.RunningSequences);
    }

    [Fact]
    public void The_front_door_hint_on_show_follows_each_solved_lock_and_goes_once_the_code_is_in()
    {
        using var bench = new HintBench(1);
        bench.Enter(bench.Player, 1);
        bench.Host.StepSeconds(1.1f);
        Assert.Equal(new[] { 3, 4 }, bench.Shown);

        // One frame is enough to swap the entries, and the alpha stays at 1 because a change of
        // lines does not restart the fade. Only the last flag, the key, fades the panel out.
        bench.Host.Run().DoorFreeOfWood = true;
        bench.Host.Step();
        Assert.Equal(new[] { 3 }, bench.Shown);
        bench.Host.Run().DoorHasElectricity = true;
        bench.Host.Step();
        Assert.Equal(new[] { 5 }, bench.Shown);
        Assert.Equal(1f, bench.Alpha);

        bench.Host.Run().DoorKeyEnabled = true;
        bench.Host.StepSeconds(1.1f);
        Assert.Equal(0f, bench.Alpha);
    }

    [Fact]
    public void The_front_door_hint_reads_the_flags_when_it_shows()
    {
        using var bench = new HintBench(1);
        bench.Enter(bench.Player, 1);
        // The flags change while the player is outside, so entry 5 can only come from reading them
        // again on the second visit, not from the 3 and 4 of the first.
        bench.Leave(bench.Player);
        bench.Host.Run().DoorHasElectricity = true;
        bench.Host.Run().DoorFreeOfWood = true;

        bench.Enter(bench.Player, 1);

        Assert.Equal(new[] { 5 }, bench.Shown);
    }

    [Fact]
    public void Only_the_player_shows_and_hides_hints()
    {
        using var bench = new HintBench(2, 3);
        // The bottle stays in zone 2 while the player goes to zone 3, so its later exit happens
        // while the player's hint is showing and must not fade it.
        bench.Enter(bench.Bottle, 2);
        bench.Host.StepSeconds(1f);
        Assert.Empty(bench.Shown);
        Assert.Equal(0f, bench.Alpha);

        bench.Enter(bench.Player, 3);
        bench.Host.StepSeconds(1.1f);
        bench.Leave(bench.Bottle);
        bench.Host.StepSeconds(1f);

        Assert.Equal(new[] { 1 }, bench.Shown);
        Assert.Equal(1f, bench.Alpha);
    }

    [Fact]
    public void The_next_zone_stops_the_fade_out_replaces_the_entries_and_fades_in_from_nothing()
    {
        using var bench = new HintBench(1, 4);
        bench.Enter(bench.Player, 1);
        bench.Host.StepSeconds(1.1f);
        bench.Leave(bench.Player);
        // About 0.3 of the one second fade has run, which leaves the alpha near 0.7.
        bench.Host.StepSeconds(0.3f);
        Assert.InRange(bench.Alpha, 0.6f, 0.8f);

        bench.Enter(bench.Player, 4);

        Assert.Equal(new[] { 6 }, bench.Shown);
        // Had the fade in carried on from the old alpha, this would still read about 0.7 or more.
        Assert.True(bench.Alpha < 0.1f);
        bench.Host.StepSeconds(1.1f);
        Assert.Equal(1f, bench.Alpha);
    }

    [Fact]
    public void Walking_from_one_zone_straight_into_another_replaces_the_hint_and_leaving_the_first_fades_the_second()
    {
        using var bench = new HintBench(3, 5);
        var second = bench.Host.Find("Zone5")!;
        // Puts zone 5 three units from zone 3. The boxes are four wide, so they overlap between x
        // = 11 and x = 12 when zone 3 is at x = 10.
        second.Transform.LocalPosition = bench.Host.Find("Zone3")!.Transform.LocalPosition + new Vector3(3, 0, 0);
        bench.Enter(bench.Player, 3);
        bench.Host.StepSeconds(1.1f);

        // x = 11.5 lies in both boxes, so the second zone is entered before the first is left. The
        // -1 brings the feet from the zone's centre down to the floor.
        bench.MoveTo(bench.Player, second.Transform.LocalPosition + new Vector3(-1.5f, -1, 0));
        Assert.Equal(new[] { 7 }, bench.Shown);
        bench.Host.StepSeconds(1.1f);
        Assert.Equal(1f, bench.Alpha);

        // x = 14 is outside the first box but still inside the second. The exit from the first
        // fades whichever hint is showing, while entry 7 stays switched on.
        bench.MoveTo(bench.Player, second.Transform.LocalPosition + new Vector3(1f, -1, 0));
        bench.Host.StepSeconds(1.1f);

        Assert.Equal(0f, bench.Alpha);
        Assert.Equal(new[] { 7 }, bench.Shown);
    }

    [Fact]
    public void The_bedroom_doorway_whispers_its_line_long_enough_to_read_however_quickly_one_walks_through()
    {
        using var bench = new HintBench(0, 2);
        // Passing through an ordinary zone first leaves a finished fade behind, so the whisper
        // does not start on a fresh panel.
        bench.Enter(bench.Player, 2);
        bench.Leave(bench.Player);
        bench.Host.StepSeconds(1.1f);

        bench.Enter(bench.Player, 0);
        Assert.Equal(new[] { 0 }, bench.Shown);
        // Unlike other hints, the whisper ignores the exit and goes by its own time.
        bench.Leave(bench.Player);
        bench.Host.StepSeconds(HintMessage.WhisperSeconds - 0.2f);
        Assert.Equal(1f, bench.Alpha);
        // Covers the 0.2 seconds held back above and the one second fade out.
        bench.Host.StepSeconds(1.3f);

        Assert.Equal(0f, bench.Alpha);
        Assert.Equal(0, bench.Host.RunningSequences);
    }

    [Fact]
    public void A_hint_that_replaces_the_whisper_stays_past_the_whispers_time()
    {
        using var bench = new HintBench();
        bench.Panel.ShowHint(0, 2f);
        bench.Host.StepSeconds(1.5f);
        Assert.Equal(1f, bench.Alpha);

        bench.Panel.ShowHint(3);
        Assert.Equal(new[] { 1 }, bench.Shown);
        // Four seconds after the whisper began, well past its two. Had its timer survived the
        // replacement, it would have faded this hint.
        bench.Host.StepSeconds(2.5f);

        Assert.Equal(1f, bench.Alpha);
        Assert.Equal(new[] { 1 }, bench.Shown);
    }

    [Fact]
    public void Replacing_the_whisper_switches_its_entry_off_and_an_unknown_hint_switches_nothing_off()
    {
        using var bench = new HintBench();
        bench.Panel.Hints[0]!.SetActive(true);
        bench.Panel.ShowHint(0, 5f);
        bench.Panel.ShowHint(4);
        Assert.Equal(new[] { 6 }, bench.Shown);

        // An id without entries still switches off those of the hint before it, here entry 6.
        bench.Panel.ShowHint(9);
        Assert.Empty(bench.Shown);
        // Entry 2 is switched on by hand and belongs to no hint on show, so the next ShowHint
        // leaves it alone: a hint clears the entries of the one it replaces, not the whole panel.
        bench.Panel.Hints[2]!.SetActive(true);
        bench.Panel.ShowHint(3);
        Assert.Equal(new[] { 1, 2 }, bench.Shown);
    }

    [Fact]
    public void The_pause_holds_a_fade_where_it_is_and_hides_the_hint()
    {
        using var bench = new HintBench(4);
        bench.Enter(bench.Player, 4);
        bench.Host.StepSeconds(0.5f);
        float alpha = bench.Alpha;

        // Frames still pass at time scale 0, but the fade must not move. Hiding goes through the
        // separate Cover alpha, so the fade can resume from the value it had.
        bench.Host.Time.TimeScale = 0f;
        bench.Host.StepSeconds(2f);

        Assert.Equal(alpha, bench.Alpha);
        // the pause menu has the screen meanwhile: the hint waits out of sight
        Assert.Equal(0f, bench.Panel.Cover!.Alpha);
        bench.Host.Time.TimeScale = 1f;
        bench.Host.Step();
        Assert.Equal(1f, bench.Panel.Cover.Alpha);
    }

    [Fact]
    public void After_the_run_ends_the_hint_is_gone_at_once_and_no_zone_brings_one_back()
    {
        using var bench = new HintBench(3);
        bench.Enter(bench.Player, 3);
        bench.Host.StepSeconds(1.1f);

        // Silence has to outlast the moment: the walk out and back in below would otherwise start
        // a new fade in.
        bench.Panel.Silence();
        bench.Host.Step();
        Assert.Equal(0f, bench.Alpha);
        bench.Leave(bench.Player);
        bench.Enter(bench.Player, 3);
        bench.Host.StepSeconds(1.1f);

        Assert.Equal(0f, bench.Alpha);
        Assert.Equal(0f, bench.Panel.Cover!.Alpha);
    }

    [Fact]
    public void Frames_of_a_fade_with_the_player_standing_in_the_zone_allocate_nothing()
    {
        using var bench = new HintBench(1);
        bench.Enter(bench.Player, 1);
        // Lets the fade get under way first, so what it allocates on starting is not counted.
        bench.Host.Step(5);

        long allocated = Allocations.Of(() => bench.Host.Step(30));

        Assert.Equal(0, allocated);
        // Shows that the measured frames really fell within the fade and not after it.
        Assert.InRange(bench.Alpha, 0.1f, 0.9f);
    }

    private static void Solve(HintBench bench, string solved)
    {
        // Sets all six flags, so a word left out clears its flag: "power planks" turns on the
        // first two and turns off the rest.
        var run = bench.Host.Run();
        var words = solved.Split(' ');
        run.DoorHasElectricity = words.Contains("power");
        run.DoorFreeOfWood = words.Contains("planks");
        run.DoorKeyEnabled = words.Contains("key");
        run.SeifOpen = words.Contains("safe");
        run.AtticPlank = words.Contains("bridge");
        run.MorgueDoor = words.Contains("morgue");
    }
}
