/*
 * Checks captions against sounds from two sides: the caption texts in four languages, and the
 * lines that appear when a puzzle is solved or an item drops in a running house. The first test
 * needs only a host and its localization. The others start a HouseRun with sounds, set something
 * off, and then let Captions step the game and gather what was shown, so the trigger has to come
 * before that call.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Captions;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests.Audio;

/// <summary>A caption names the sound that played: two different sounds never read alike, and each fixture says what it does.</summary>
public sealed class CaptionNamingTests
{
    /// <summary>Clips that are one sound heard several ways; every other clip is a kind of its own.</summary>
    private static readonly Dictionary<string, string> SameKind = new()
    {
        [GameSounds.BoyGroan1] = "boy's groan",
        [GameSounds.BoyGroan2] = "boy's groan",
        [GameSounds.BoyGroan3] = "boy's groan",
        [GameSounds.WomanGroan1] = "woman's moan",
        [GameSounds.WomanGroan2] = "woman's moan",
        [GameSounds.WomanGroan3] = "woman's moan",
        [GameSounds.FootstepWood1] = "steps",
        [GameSounds.FootstepWood2] = "steps",
        [GameSounds.FootstepWood3] = "steps",
        [GameSounds.FootstepWood4] = "steps",
        [GameSounds.WomanStep1] = "woman's steps",
        [GameSounds.WomanStep2] = "woman's steps",
        [GameSounds.WomanStep3] = "woman's steps",
        [GameSounds.WomanStep4] = "woman's steps",
        [GameSounds.WomanStepMuffled1] = "woman's steps",
        [GameSounds.WomanStepMuffled2] = "woman's steps",
        [GameSounds.WomanStepMuffled3] = "woman's steps",
        [GameSounds.WomanStepMuffled4] = "woman's steps",
        [GameSounds.BoyStep1] = "boy's steps",
        [GameSounds.BoyStep2] = "boy's steps",
        [GameSounds.BoyStep3] = "boy's steps",
        [GameSounds.BoyStepMuffled1] = "boy's steps",
        [GameSounds.BoyStepMuffled2] = "boy's steps",
        [GameSounds.BoyStepMuffled3] = "boy's steps",
    };

    [Theory]
    [InlineData("en")]
    [InlineData("es")]
    [InlineData("fr")]
    [InlineData("de")]
    public void No_two_kinds_of_sound_share_a_caption(string language)
    {
        using var host = TestHost.New();
        var kindOf = new Dictionary<string, string>();
        var clashes = new List<string>();
        foreach (var clip in GameSounds.All)
        {
            var key = SoundCaptions.KeyOf(clip);
            // A clip without a key gets no caption, so it cannot clash.
            if (key == null) continue;
            string caption = host.Localization.Translate(key, language);
            // A clip missing from SameKind counts as its own kind, so a new variant that shares a
            // caption has to be entered there or it is reported as a clash.
            string kind = SameKind.GetValueOrDefault(clip, clip);
            // The first kind to use a caption owns it. BoyGroan2 may reuse the text of BoyGroan1
            // because both are "boy's groan"; a door with that text would be listed. Clashes are
            // collected so that one failure shows them all.
            if (kindOf.TryGetValue(caption, out var other) && other != kind) clashes.Add($"{clip} and {other}: \"{caption}\"");
            kindOf.TryAdd(caption, kind);
        }
        Assert.Empty(clashes);
    }

    public static TheoryData<string, string[]> Fixtures => new()
    {
        { "FuseBox", ["sparks crackle as the power hums back"] },
        { "Bookshelf", ["heavy shelf scrapes aside"] },
        { "Safe", ["lock clunks open", "heavy metal door swings open"] },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_solved_fixture_is_captioned_as_what_it_does(string fixture, string[] heard)
    {
        using var run = new HouseRun(1, sounds: true);
        var puzzle = run.Fixture(fixture);
        puzzle.SolvePuzzle(puzzle.fixPuzzleObjectID);

        var seen = Captions(run, seconds: 2.6f);
        // Matching from the opening bracket pins the start of the caption and leaves the place
        // that follows it free.
        foreach (var words in heard) Assert.Contains(seen, c => c.StartsWith("[" + words, StringComparison.Ordinal));
        // The safe's own caption contains "door", so the ban is on "door creaks" and not on the
        // bare word.
        Assert.DoesNotContain(seen, c => c.Contains("drawer") || c.Contains("grate") || c.Contains("door creaks"));
    }

    [Fact]
    public void The_vegetable_lands_with_a_thud_not_a_clink()
    {
        using var run = new HouseRun(1, sounds: true);
        var eyes = run.Hand.cam!.Transform;
        // Left in the air 0.8 in front of the eyes, so that it drops during the seconds watched
        // below.
        run.Item("Vegetable").Transform.Position = eyes.Position + eyes.Forward * 0.8f;

        var seen = Captions(run, seconds: 1.5f);
        Assert.Contains(seen, c => c.StartsWith("[soft thud", StringComparison.Ordinal));
        Assert.DoesNotContain(seen, c => c.Contains("bottle"));
    }

    /// <summary>Every caption shown over some seconds of play.</summary>
    private static HashSet<string> Captions(HouseRun run, float seconds)
    {
        var captions = run.Host.FindAnyComponent<Subtitles>()!;
        // A set, because the same caption is read again on each frame it stays up.
        var seen = new HashSet<string>();
        for (float t = 0; t < seconds; t += run.Host.Time.DeltaTime)
        {
            run.Host.Step();
            for (int i = 0; i < captions.Count; i++) seen.Add(captions.Caption(i));
        }
        return seen;
    }
}
