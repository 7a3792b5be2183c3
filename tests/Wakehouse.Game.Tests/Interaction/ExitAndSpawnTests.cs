/*
 * Runs exit doors, random key placement and item impact sounds in a headless world. The exit tests
 * share the nested scene, which puts a red volume at x = 20 and a yellow one at x = -20, teleports
 * the player or other bodies into them, and reads the result back from the run record, the
 * settings and the recorded analytics names. The spawn tests build a bare host, and the sound
 * tests use a hand scene with a silent audio backend. In all of them the host must be stepped
 * before the outcome is checked.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Physics;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Tests;

public class ExitAndSpawnTests
{
    /// <summary>
    /// Owns the menu scene, and with it the host, so disposing this object tears down the whole
    /// world.
    /// </summary>
    private sealed class ExitScene : IDisposable
    {
        public ExitScene()
        {
            // Menu has to be assigned first, because Host and the Volume helper both reach the
            // world through it.
            Menu = new MenuScene(s => s.SetInt(SettingsKeys.PlayerLevel, 10));
            Host.CreateObject(World.MenuBuilder.PlayerProfileName).AddComponent<PlayerProfile>();
            var player = Menu.Body.AddComponent<CharacterController>();
            player.Radius = 0.3f;
            player.Height = 1.75f;
            player.Center = new Vector3(0, 0.875f, 0);
            Red = Volume("RedExit", ExitDoorTypes.RedDoor, new Vector3(20, 0, 0));
            Yellow = Volume("YellowExit", ExitDoorTypes.YellowDoor, new Vector3(-20, 0, 0));
            Host.Step();
        }

        public MenuScene Menu { get; }
        public HeadlessHost Host => Menu.Host;
        public ExitTrigger Red { get; }
        public ExitTrigger Yellow { get; }
        public int Experience => Host.Settings.GetInt(SettingsKeys.PlayerExp);
        /// <summary>
        /// Counts by prefix, so a win event whose name carries a suffix after the common part is
        /// still counted.
        /// </summary>
        public int Wins => Menu.Analytics.Names.Count(n => n.StartsWith(AnalyticsEvents.WinGame, StringComparison.Ordinal));

        /// <summary>
        /// Teleports rather than walks, so nothing between the old and new place is touched. The
        /// steps that follow give the physics time to notice the overlap and the trigger time to
        /// react.
        /// </summary>
        public void MovePlayer(Vector3 to)
        {
            Menu.Body.Transform.Position = to;
            Host.Step(3);
        }

        /// <summary>
        /// Puts a foreign body straight into a volume. It has a collider and a rigid body but no
        /// gravity, so it stays in the volume during the steps instead of falling out.
        /// </summary>
        public void Throw(string name, Vector3 into)
        {
            var obj = Host.CreateObject(name);
            obj.Transform.Position = into;
            obj.AddComponent<RigidBody>().UseGravity = false;
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
            Host.Step(3);
        }

        private ExitTrigger Volume(string name, ExitDoorTypes type, Vector3 at)
        {
            var obj = Host.CreateObject(name);
            // The box is 2 units high and centred 1 above the given point, so it spans y 0 to 2
            // and the player's capsule, centred at 0.875, is inside it when the player stands at
            // that point.
            obj.Transform.Position = at + new Vector3(0, 1, 0);
            var box = obj.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 2, 2);
            var exit = obj.AddComponent<ExitTrigger>();
            exit.exitDoorType = type;
            return exit;
        }

        public void Dispose() => Menu.Dispose();
    }

    [Theory]
    [InlineData(ExitDoorTypes.RedDoor, "Red Door", 50)]
    [InlineData(ExitDoorTypes.YellowDoor, "Yellow Door", 0)]
    public void Stepping_into_an_exit_wins_the_run_and_names_the_exit(ExitDoorTypes type, string exitName, int experience)
    {
        using var scene = new ExitScene();
        // Before any exit is used the record holds the text "null", not a null reference.
        Assert.Equal("null", scene.Host.Run().exitDoor);

        scene.MovePlayer(type == ExitDoorTypes.RedDoor ? new Vector3(20, 0, 0) : new Vector3(-20, 0, 0));

        Assert.Equal(exitName, scene.Host.Run().exitDoor);
        Assert.Equal(experience, scene.Experience);
        Assert.Equal(1, scene.Wins);
        Assert.True(scene.Menu.IsOn("WinPage"));
    }

    [Fact]
    public void Only_the_players_first_entry_into_either_exit_counts()
    {
        using var scene = new ExitScene();
        // Both bodies land at the height of the volumes' centres, so a missing win can't be blamed
        // on a missed overlap.
        scene.Throw("Bottle", new Vector3(20, 1, 0));
        scene.Throw("ZombieBoy", new Vector3(-20, 1, 0));
        Assert.Equal("null", scene.Host.Run().exitDoor);
        Assert.Equal(0, scene.Wins);

        // Enters red, leaves to x = 5, re-enters red and then enters yellow. Only the first entry
        // may leave a trace: the name stays red, and the experience and win count aren't added to
        // again.
        scene.MovePlayer(new Vector3(20, 0, 0));
        scene.MovePlayer(new Vector3(5, 0, 0));
        scene.MovePlayer(new Vector3(20, 0, 0));
        scene.MovePlayer(new Vector3(-20, 0, 0));

        Assert.Equal("Red Door", scene.Host.Run().exitDoor);
        Assert.Equal(ExitTrigger.RedExperience, scene.Experience);
        Assert.Equal(1, scene.Wins);
    }

    [Fact]
    public void A_new_scene_can_win_again()
    {
        // The first scene is disposed at the end of this statement, before the second is built, so
        // a win remembered outside the scene would show up as a missing win below.
        using (var first = new ExitScene()) first.MovePlayer(new Vector3(20, 0, 0));
        using var second = new ExitScene();
        // An exit name already in the record must not block a win; the yellow door has to
        // overwrite it.
        second.Host.Run().exitDoor = "Red Door";
        second.MovePlayer(new Vector3(-20, 0, 0));
        Assert.Equal("Yellow Door", second.Host.Run().exitDoor);
        Assert.Equal(1, second.Wins);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_red_key_goes_to_one_of_its_spots(int spots)
    {
        using var host = TestHost.New();
        var candidates = new Transform[spots];
        for (int i = 0; i < spots; i++)
        {
            candidates[i] = host.CreateObject("Spot" + i).Transform;
            // With three spots x is 1, 4 and 7. The key starts at x = -5, which matches none of
            // them, so the check fails if the key didn't move.
            candidates[i].Position = new Vector3(i * 3 + 1, 0.5f, 2);
        }
        var key = host.CreateObject("Red key");
        key.Transform.Position = new Vector3(-5, 0, 0);
        key.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1);
        key.AddComponent<RandomSpawn>().posiblePositions = candidates;
        host.Step();

        Assert.Contains(key.Transform.Position, candidates.Select(c => c.Position));
        // Only the position is taken from the spot; the key keeps the turn it had before.
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1), key.Transform.Rotation);
    }

    [Fact]
    public void With_no_spot_to_choose_the_key_stays_where_it_is_and_says_so_once()
    {
        using var host = TestHost.New();
        var key = host.CreateObject("Red key");
        key.Transform.Position = new Vector3(-5, 0, 0);
        key.AddComponent<RandomSpawn>();
        // Three steps with a single expected message show that the warning isn't repeated each
        // frame.
        host.Step(3);
        Assert.Equal(new Vector3(-5, 0, 0), key.Transform.Position);
        Assert.Single(host.Log.Messages, m => m.Contains("no position to choose from", StringComparison.Ordinal));
        Assert.Equal(0, host.ComponentExceptions);
    }

    [Theory]
    [InlineData(0, "tape_drop")]
    [InlineData(3, "key_drop")]
    [InlineData(7, "bottle_drop")]
    public void An_item_chooses_its_impact_sound_by_type(int type, string clip)
    {
        using var scene = new HandScene();
        var item = scene.Item("Thing", type, new Vector3(3, 0, 0));
        scene.Host.Step();
        Assert.Equal(clip, item.audioClip!.Name);
    }

    [Theory]
    [InlineData(15f, 0.25f)]
    [InlineData(30f, 0.5f)]
    public void An_impact_sounds_louder_the_harder_it_lands(float speed, float gain)
    {
        using var scene = new HandScene();
        var floor = scene.Host.CreateObject("Floor");
        // The floor is 1 thick and centred at -0.5, so its top lies at y = 0, just below the
        // bottle.
        floor.Transform.Position = new Vector3(5, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        var bottle = scene.Item("Bottle", 5, new Vector3(5, 0.3f, 0));
        // Without spatial sound the measured gain doesn't depend on where the listener is, only on
        // the volume and the impact.
        bottle.audioSource!.Spatial = false;
        // At speed 15 the gain equals this volume, 0.25, and at twice the speed it is twice as
        // much, 0.5.
        bottle.audioSource.Volume = 0.25f;
        scene.Host.Step();

        bottle.GetComponent<RigidBody>()!.Velocity = new Vector3(0, -speed, 0);
        scene.Host.Step(2);

        Assert.Equal(gain, scene.Audio.VoiceGain(PlayingVoice(scene.Audio)), 3);
    }

    /// <summary>
    /// Scans the voices in order and returns the first one holding the bottle's clip. It throws
    /// when there is none, so a silent impact fails with a clear message instead of a wrong gain.
    /// </summary>
    private static int PlayingVoice(SilentAudioBackend audio)
    {
        for (int i = 0; i < AudioSystem.MaxVoices; i++)
            if (audio.VoiceClip(i)?.Name == "bottle_drop") return i;
        throw new InvalidOperationException("no impact sound is playing");
    }
}
