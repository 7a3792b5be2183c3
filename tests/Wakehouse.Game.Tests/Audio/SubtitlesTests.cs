/*
 * Checks the caption lines shown for sounds: their wording by place and language, how they stack
 * and fade, which sounds get none, how they follow the player's settings, and that they cost no
 * garbage. Most tests build a Listening, play a clip at a point, step the host so that the
 * captions take it in, and read Shown. CountShownPlates looks at the scene objects instead, so a
 * line that has left the list but still stands on screen is noticed. The clips are silent stubs
 * under the real names, as only name, place and volume matter here.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Captions;
using Wakehouse.Game.Menu;
using Wakehouse.Game.Player;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests.Audio;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps those that count
/// allocations from overlapping with others in it.
/// </summary>
[Collection(GarbageCount.Name)]
public sealed class SubtitlesTests
{
    /// <summary>A listener standing on the ground floor at eye height, facing -Z (so its right is +X), and the captions.</summary>
    private sealed class Listening : IDisposable
    {
        /// <summary>
        /// The language is set and the camera exists before the captions are built, and one frame
        /// passes before a test plays anything. The body stays at the origin, so a position given
        /// to Play is also the offset from the feet, and its height against the ears is y - 1.6.
        /// </summary>
        public Listening(string language = "en")
        {
            Host = TestHost.New();
            Host.Localization.SetLanguage(language);
            Body = Host.CreateObject("Body");
            var eyes = Host.CreateObject("Eyes", Body);
            eyes.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
            eyes.AddComponent<Camera>();
            Captions = SubtitlesBuilder.Build(Host);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public SceneObject Body { get; }
        public Subtitles Captions { get; }

        public AudioSource Source(Vector3 at, SceneObject? parent = null)
        {
            var obj = Host.CreateObject("Sound", parent);
            // Set after parenting and in world space, so "at" means the same point with or without
            // a parent.
            obj.Transform.Position = at;
            return obj.AddComponent<AudioSource>();
        }

        /// <summary>
        /// Makes a new source for each call, so when two calls share one line, it is the sound that
        /// ties them together and not the source.
        /// </summary>
        public void Play(string clip, Vector3 at) => Source(at).PlayOneShot(Clip(clip));

        public string[] Shown()
        {
            var shown = new string[Captions.Count];
            for (int i = 0; i < shown.Length; i++) shown[i] = Captions.Caption(i);
            return shown;
        }

        public void Dispose() => Host.Dispose();
    }

    private static readonly Dictionary<string, SoundClip> Clips = new();

    /// <summary>
    /// Hands out one clip object per name, with 2205 zero samples. Tests that count allocations
    /// fetch their clips before they start counting, as the first request for a name allocates.
    /// </summary>
    private static SoundClip Clip(string name)
    {
        lock (Clips)
        {
            if (!Clips.TryGetValue(name, out var clip)) Clips[name] = clip = new SoundClip(name, new float[2205]);
            return clip;
        }
    }

    /// <summary>
    /// The ears are at (0, 1.6, 0). The groan at (0, 1, 2) is about 2.1 away on the +Z side, hence
    /// "close by, behind you". The bite is only 0.3 away, and there no direction is given. Sounds
    /// 1.6 above or 4 below the ears are named by storey alone, without distance or side.
    /// </summary>
    [Theory]
    [InlineData(GameSounds.DoorOpen, 0f, 1f, -5f, "[door creaks open nearby]")]
    [InlineData(GameSounds.BoyGroan1, 0f, 1f, 2f, "[groan, close by, behind you]")]
    [InlineData(GameSounds.FootstepWood2, 3f, 3.2f, -2f, "[footsteps upstairs]")]
    [InlineData(GameSounds.DoorClose, 0f, -2.4f, -1f, "[door slams shut downstairs]")]
    [InlineData(GameSounds.WomanGroan2, -12f, 1f, 0f, "[rasping moan, far off, to your left]")]
    [InlineData(GameSounds.KeypadClick, 1f, 1.2f, -0.3f, "[keypad beeps, close by, to your right]")]
    [InlineData(GameSounds.Bite, 0.1f, 1.4f, -0.2f, "[snarl and bite close by]")]
    [InlineData(GameSounds.FootstepWood4, 20f, 1f, -3f, "[footsteps, far off, to your right]")]
    public void A_caption_names_the_sound_and_where_it_is_from_the_listener(string clip, float x, float y, float z, string expected)
    {
        using var scene = new Listening();
        scene.Play(clip, new Vector3(x, y, z));
        scene.Host.Step();

        Assert.Equal([expected], scene.Shown());
        // Reads the text object as well, so that what is drawn is checked along with what the
        // captions report.
        var line = scene.Host.Find("Caption0")!;
        Assert.Equal(expected, line.FindChild("Text")!.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// Steps are placed by the height of the feet: 0 is the listener's storey, 3 and -3 the ones
    /// above and below, and 1.1, 2.7 and -1.5 lie between storeys and read as stairs. A muffled
    /// clip says "behind the wall" only on the listener's own storey; at y = 3 it reads just
    /// "above", and at -1.5 "on the stairs below".
    /// </summary>
    [Theory]
    [InlineData(GameSounds.WomanStep1, -3f, 0f, 0f, "[slow footsteps, nearby, to your left]")]
    [InlineData(GameSounds.WomanStepMuffled2, -4f, 0f, 0f, "[slow footsteps, behind the wall to your left]")]
    [InlineData(GameSounds.WomanStepMuffled4, 0f, 0f, 4f, "[slow footsteps, behind the wall at your back]")]
    [InlineData(GameSounds.BoyStepMuffled1, 5f, 0f, -1f, "[quick footsteps, behind the wall to your right]")]
    [InlineData(GameSounds.BoyStep1, 0f, 3f, -2f, "[quick footsteps above]")]
    [InlineData(GameSounds.BoyStepMuffled3, 2f, 3f, 2f, "[quick footsteps above]")]
    [InlineData(GameSounds.WomanStepMuffled1, 0f, -3f, 1f, "[slow footsteps below]")]
    [InlineData(GameSounds.WomanStep3, 0f, 1.1f, -3f, "[slow footsteps, nearby, on the stairs]")]
    [InlineData(GameSounds.BoyStep2, 0f, 2.7f, -3f, "[quick footsteps on the stairs above]")]
    [InlineData(GameSounds.WomanStepMuffled3, 1f, -1.5f, -3f, "[slow footsteps on the stairs below]")]
    public void An_enemys_step_is_captioned_by_the_wall_the_stairs_or_the_storey_it_comes_from(string clip, float x, float y, float z, string expected)
    {
        using var scene = new Listening();
        scene.Play(clip, new Vector3(x, y, z));
        scene.Host.Step();

        Assert.Equal([expected], scene.Shown());
    }

    [Fact]
    public void An_enemys_steps_keep_one_line_that_follows_them_while_other_sounds_keep_theirs()
    {
        using var scene = new Listening();
        scene.Play(GameSounds.WomanStep1, new Vector3(0, 0, -12));
        scene.Play(GameSounds.DoorOpen, new Vector3(0, 1, -5));
        scene.Play(GameSounds.BoyStep1, new Vector3(0, 3, 0));
        scene.Play(GameSounds.WomanStep2, new Vector3(0, 0, -6));
        scene.Play(GameSounds.WomanStepMuffled3, new Vector3(-5, 0, 0));
        scene.Host.Step();

        // Five sounds leave three lines. The woman's three steps, one of them muffled, share a
        // line that moves to the end and tells only the latest place; the boy's step keeps a line
        // of its own.
        Assert.Equal(["[door creaks open nearby]", "[quick footsteps above]", "[slow footsteps, behind the wall to your left]"], scene.Shown());
    }

    [Fact]
    public void Hearing_an_enemy_walk_about_the_house_allocates_nothing()
    {
        using var scene = new Listening();
        var feet = scene.Source(Vector3.Zero);
        var clips = new[] { Clip(GameSounds.WomanStep1), Clip(GameSounds.WomanStepMuffled2), Clip(GameSounds.BoyStep3) };
        void Walk(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // round the listener, through walls, up and down the stairs and across both storeys
                float a = i * 0.37f;
                // A circle of radius 6 around the listener, with a height that swings between -0.1
                // and 3.1.
                feet.Transform.Position = new Vector3(6 * MathF.Cos(a), 1.5f + 1.6f * MathF.Sin(a * 0.3f), 6 * MathF.Sin(a));
                feet.Clip = clips[i % clips.Length];
                feet.Play();
                scene.Host.Step();
            }
        }
        // A rehearsal over the same 200 places, so that whatever is made once and kept exists
        // before the counting starts.
        Walk(200);

        Assert.Equal(0, Allocations.Of(() => Walk(200)));
        // Without this, a walk that produced no captions at all would pass as free of garbage.
        Assert.NotEmpty(scene.Shown());
    }

    /// <summary>
    /// The groan is played twice from the same place with the language changed in between. A text
    /// remembered by sound and place alone would come back in English the second time. The line
    /// already on screen keeps its English words, and the new one is added below it instead of
    /// replacing it.
    /// </summary>
    [Theory]
    [InlineData("es", "[gemido, muy cerca, detrás de ti]", "[pasos en el piso de arriba]")]
    [InlineData("fr", "[gémissement, tout près, derrière toi]", "[des pas à l'étage]")]
    [InlineData("de", "[Stöhnen, ganz nah, hinter dir]", "[Schritte oben]")]
    public void Captions_follow_the_language_even_for_a_sound_already_captioned_in_another(string language, string groan, string steps)
    {
        using var scene = new Listening();
        scene.Play(GameSounds.BoyGroan2, new Vector3(0, 1, 2));
        scene.Host.Step();
        Assert.Equal("[groan, close by, behind you]", scene.Captions.Caption(0));

        scene.Host.Localization.SetLanguage(language);
        scene.Play(GameSounds.BoyGroan2, new Vector3(0, 1, 2));
        scene.Play(GameSounds.FootstepWood1, new Vector3(0, 3.1f, 0));
        scene.Host.Step();

        Assert.Equal(["[groan, close by, behind you]", groan, steps], scene.Shown());
    }

    [Fact]
    public void Every_language_names_every_captioned_sound_and_place()
    {
        using var host = TestHost.New();
        var missing = new List<string>();
        // Gaps are gathered over all languages as "code: key", so one failure lists everything
        // still to be translated. The toggle's label on the settings panel is checked along with
        // the caption keys.
        foreach (var table in host.Localization.Languages)
            foreach (var key in SoundCaptions.AllKeys().Append("MenuUI/Subtitles"))
                if (!table.Texts.TryGetValue(key, out var text) || text.Length == 0) missing.Add(table.Code + ": " + key);

        // Guards the loop above: with no languages loaded it would find nothing missing.
        Assert.Equal(4, host.Localization.Languages.Count);
        Assert.Empty(missing);
    }

    [Fact]
    public void Captions_stack_newest_last_a_repeat_keeps_one_line_and_each_fades_after_a_few_seconds()
    {
        using var scene = new Listening();
        scene.Play(GameSounds.DoorOpen, new Vector3(0, 1, -5));
        scene.Host.StepSeconds(1f);
        scene.Play(GameSounds.FootstepWood1, new Vector3(0, 1, 2));
        scene.Play(GameSounds.DrawerOpen, new Vector3(0, 1, -5));
        scene.Play(GameSounds.FootstepWood3, new Vector3(0, 1, 2));
        scene.Host.Step();
        // The steps were heard before and after the drawer. The two clips share one line, and the
        // repeat moved it below the drawer's.
        Assert.Equal(["[door creaks open nearby]", "[drawer slides open nearby]", "[footsteps, close by, behind you]"], scene.Shown());

        scene.Play(GameSounds.KeypadWrong, new Vector3(0, 1, -5));
        scene.Play(GameSounds.BookDrop, new Vector3(0, 1, -5));
        scene.Host.Step();
        // Two more sounds would make five lines, so the oldest, the door, gives way and the drawer
        // becomes the first.
        Assert.Equal(Subtitles.MaxLines, scene.Captions.Count);
        Assert.Equal("[drawer slides open nearby]", scene.Captions.Caption(0));
        Assert.Equal(Subtitles.MaxLines, CountShownPlates(scene.Host));

        scene.Host.StepSeconds(Subtitles.ShowSeconds + 0.1f);
        Assert.Empty(scene.Shown());
        Assert.Equal(0, CountShownPlates(scene.Host));
    }

    [Fact]
    public void Over_an_end_page_only_the_newest_captions_that_fit_under_its_buttons_stay()
    {
        using var scene = new Listening();
        var endPanel = scene.Host.CreateObject("EndPanel");
        // Hidden at first, so that all three captions get their lines before the space shrinks.
        endPanel.SetActive(false);
        scene.Captions.EndPanel = endPanel;
        scene.Play(GameSounds.DoorOpen, new Vector3(0, 1, -5));
        scene.Play(GameSounds.DrawerOpen, new Vector3(0, 1, -5));
        scene.Play(GameSounds.KeypadWrong, new Vector3(0, 1, -5));
        scene.Host.Step();
        Assert.Equal(3, scene.Captions.Count);

        endPanel.SetActive(true);
        scene.Host.Step();
        Assert.Equal(scene.Captions.LinesUnderEndPanel, scene.Captions.Count);
        // Of three lines the door's is dropped and the drawer's is now first, so two fit here. The
        // newest are the ones kept, and the next sound must not push the count up again.
        Assert.Equal("[drawer slides open nearby]", scene.Captions.Caption(0));
        scene.Play(GameSounds.BookDrop, new Vector3(0, 1, -5));
        scene.Host.Step();
        Assert.Equal(scene.Captions.LinesUnderEndPanel, scene.Captions.Count);
        Assert.Equal(scene.Captions.LinesUnderEndPanel, CountShownPlates(scene.Host));
    }

    [Fact]
    public void The_players_own_sounds_the_ever_present_ambience_and_faint_touches_get_no_caption()
    {
        using var scene = new Listening();
        // The player's own sounds are tried both ways: from a source on a child of the body and
        // from one on the body itself.
        scene.Source(new Vector3(0, 0, 0), scene.Body).PlayOneShot(Clip(GameSounds.FootstepWood1));
        scene.Body.AddComponent<AudioSource>().PlayOneShot(Clip(GameSounds.FootstepWood2));
        scene.Play(GameSounds.AmbientWind, new Vector3(0, 1, -3));
        scene.Play(GameSounds.PickObject, new Vector3(0, 1, -1));
        // an item settling where it lies: a touch too faint to hear
        scene.Source(new Vector3(0, 1, -2)).PlayOneShot(Clip(GameSounds.KeyDrop), 0.02f);
        scene.Host.Step();

        Assert.Empty(scene.Shown());

        // Same clip and same place as the faint one, so the volume alone decides: 0.02 gets no
        // caption, 0.5 does.
        scene.Source(new Vector3(0, 1, -2)).PlayOneShot(Clip(GameSounds.KeyDrop), 0.5f);
        scene.Host.Step();
        Assert.Single(scene.Shown());
    }

    [Fact]
    public void Turned_off_on_the_settings_panel_no_caption_shows_and_those_on_screen_go()
    {
        using var scene = new Listening();
        var settings = scene.Host.CreateObject("Settings");
        // Kept inactive until the toggle is assigned, so that the panel first becomes active with
        // its toggle in place.
        settings.SetActive(false);
        var panel = settings.AddComponent<DesktopSettingsPanel>();
        panel.Subtitles = scene.Host.CreateObject("SubtitlesToggle", settings).AddComponent<Toggle>();
        settings.SetActive(true);
        scene.Host.Step();
        Assert.True(panel.Subtitles.IsOn);
        scene.Play(GameSounds.DoorOpen, new Vector3(0, 1, -5));
        scene.Host.Step();
        Assert.Single(scene.Shown());

        panel.Subtitles.IsOn = false;
        scene.Host.Step();
        Assert.Equal(0, scene.Host.Settings.GetInt(DesktopSettingKeys.Subtitles));
        Assert.Empty(scene.Shown());
        scene.Play(GameSounds.BoyGroan1, new Vector3(0, 1, 2));
        scene.Host.Step();
        Assert.Empty(scene.Shown());
        Assert.Equal(0, CountShownPlates(scene.Host));

        // Closing and reopening the panel must bring back the stored choice, not the "on" it first
        // started with.
        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);
        Assert.False(panel.Subtitles.IsOn);
    }

    [Theory]
    [InlineData(0, 0, 28f, 0f)]
    [InlineData(1, 1, 34f, 0.72f)]
    [InlineData(2, 2, 46f, 1f)]
    public void Captions_take_the_chosen_size_and_plate_also_those_already_on_screen(int size, int background, float font, float plateAlpha)
    {
        using var scene = new Listening();
        scene.Play(GameSounds.DoorOpen, new Vector3(0, 1, -5));
        scene.Host.Step();
        // The width before any setting is written, as the measure for the check at the end.
        float before = scene.Captions.Plates[0].RectTransform!.SizeDelta.X;

        scene.Host.Settings.SetInt(DesktopSettingKeys.CaptionSize, size);
        scene.Host.Settings.SetInt(DesktopSettingKeys.CaptionBackground, background);
        scene.Host.Step();

        Assert.Equal(font, scene.Captions.Lines[0].FontSize);
        Assert.Equal(plateAlpha, scene.Captions.Plates[0].Color.A, 2);
        var plate = scene.Captions.Plates[0].RectTransform!.SizeDelta;
        Assert.Equal(CaptionStyle.LineHeightFor(size), plate.Y);
        // a larger size needs a wider plate for the same words
        Assert.Equal(size.CompareTo(1), plate.X.CompareTo(before));
    }

    [Fact]
    public void A_sound_that_keeps_repeating_costs_no_garbage_once_its_caption_is_made()
    {
        using var scene = new Listening();
        var steps = scene.Source(new Vector3(4, 1, 1));
        var clip = Clip(GameSounds.FootstepWood1);
        // Uncounted first run: the caption for this sound and place is made here, and the counted
        // run below repeats the same plays.
        for (int i = 0; i < 40; i++)
        {
            steps.PlayOneShot(clip);
            scene.Host.Step(20);
        }

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                steps.PlayOneShot(clip);
                scene.Host.Step(20);
            }
        });

        // The caption must still be up, which shows that the counted plays did reach the captions.
        Assert.Equal(["[footsteps, nearby, to your right]"], scene.Shown());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Captions_that_come_and_go_cost_no_garbage_not_even_for_a_sound_heard_the_first_time()
    {
        using var scene = new Listening();
        // Sources and clips are made before the count begins, so only playing and captioning them
        // is measured. There is no rehearsal here, unlike in the test above.
        AudioSource[] sources = [scene.Source(new Vector3(4, 1, 1)), scene.Source(new Vector3(0, 1, 2)), scene.Source(new Vector3(-12, 1, 0)), scene.Source(new Vector3(0, 3.1f, 0))];
        SoundClip[] clips = [Clip(GameSounds.FootstepWood1), Clip(GameSounds.BoyGroan1), Clip(GameSounds.WomanGroan2), Clip(GameSounds.DoorOpen)];
        scene.Host.Step();

        // Counts only what this thread allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int most = 0;
        // The pairing shifts by one each round: in round 1 clip 0 plays from source 1 and clip 3
        // from source 0. After four rounds each clip has been heard from each source, 16 pairings
        // in all.
        for (int round = 0; round < sources.Length; round++)
        {
            // every round puts each sound somewhere it has not been heard from, with all four plates up at once
            for (int i = 0; i < sources.Length; i++) sources[(i + round) % sources.Length].PlayOneShot(clips[i]);
            scene.Host.Step();
            most = Math.Max(most, scene.Captions.Count);
            // Long enough for all lines to fade, so the next round starts from an empty screen and
            // plates are hidden and shown anew.
            scene.Host.StepSeconds(Subtitles.ShowSeconds + 0.2f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the plates really were all in use at once, without which the zero below would
        // prove little.
        Assert.Equal(Subtitles.MaxLines, most);
        Assert.Empty(scene.Shown());
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Counts the active direct children of the caption canvas, so any other object put straight
    /// under that canvas would be counted as a plate.
    /// </summary>
    private static int CountShownPlates(GameHost host)
    {
        int n = 0;
        var canvas = host.Find(SubtitlesBuilder.CanvasName)!;
        for (int i = 0; i < canvas.ChildCount; i++) if (canvas[i].ActiveSelf) n++;
        return n;
    }
}
