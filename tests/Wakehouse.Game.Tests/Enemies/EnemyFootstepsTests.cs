/*
 * Checks an enemy's footsteps: how often they come, how loud they are, when walls muffle them and
 * how they are captioned. Listen steps a scene while an enemy walks and sums up its steps in a
 * Heard record, and Build supplies the obstacle between the player and the patrol. The tests
 * compare such records between distances and obstacles. The last test uses the built house instead
 * and collects the captions shown.
 */
using System.Numerics;
using Wakehouse.Bot.Autoplay;
using Wakehouse.Engine;
using Wakehouse.Engine.Physics;
using Wakehouse.Game.Captions;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.Tests;

public class EnemyFootstepsTests
{
    /// <summary>What stands a metre in front of the player, between them and the enemies' patrol far off.</summary>
    public enum Between
    {
        /// <summary>
        /// The baseline: no wall is built at all, and the muffled walk is measured against it.
        /// </summary>
        Nothing,
        Wall,
        /// <summary>
        /// The leaf fills the doorway, so its collider closes the only opening in the wall.
        /// </summary>
        ClosedDoor,
        /// <summary>
        /// The leaf stands aside and leaves the doorway empty.
        /// </summary>
        OpenDoor,
    }

    /// <summary>
    /// Plane of the wall along z; her patrol starts at z -6, well beyond it.
    /// </summary>
    private const float WallZ = 5f;

    /// <summary>Steps taken, heard, heard muffled, and the mean gain of those heard, over some seconds of her patrol.</summary>
    private sealed record Heard(int Steps, int Audible, int Muffled, int MuffledClips, float MeanGain, float Walked);

    /// <summary>
    /// Counts are taken as differences from the values at entry, so it can be called again on the
    /// same scene, as the stride test does for walking and then standing.
    /// </summary>
    private static Heard Listen(EnemyScene scene, CharacterMovementNavmesh enemy, float seconds)
    {
        var feet = enemy.SceneObject.FindChild("Feet")!.GetComponent<EnemyFootsteps>()!;
        int steps = feet.Steps, audible = 0, muffled = 0;
        float gains = 0, walked = 0;
        int clipsBefore = scene.Audio.Started.Count;
        var last = enemy.Transform.Position;
        // The length in seconds becomes whole frames of the host's own frame time, with any
        // fraction cut off.
        int frames = (int)(seconds / scene.Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            int before = feet.Steps;
            scene.Host.Step();
            // Sums the path frame by frame, because a patrol that turns back would show too little
            // as a straight distance.
            walked += Vector3.Distance(last, enemy.Transform.Position);
            last = enemy.Transform.Position;
            // The LastHeard, LastMuffled and gain values describe the latest step, so they are
            // read only on a frame in which the step count changed. Otherwise one step would be
            // counted many times.
            if (feet.Steps == before || !feet.LastHeard) continue;
            audible++;
            gains += feet.Feet!.Gain;
            if (feet.LastMuffled) muffled++;
        }
        // A second source for the muffled count: the names of the clips that really started,
        // skipping those from before this call.
        int muffledClips = scene.Audio.Started.Skip(clipsBefore).Count(s => s.Clip.Contains("_step_muffled_", StringComparison.Ordinal));
        // With no step heard the mean gain is 0, which avoids a division by zero.
        return new Heard(feet.Steps - steps, audible, muffled, muffledClips, audible == 0 ? 0 : gains / audible, walked);
    }

    /// <summary>
    /// A wall across the floor a metre in front of the player, with a doorway straight ahead of them, so
    /// that the line from the player to anywhere on the far side runs through the doorway.
    /// </summary>
    private static Action<GameHost> Build(Between between) => host =>
    {
        if (between == Between.Nothing) return;
        // Half the doorway's width. With 1 each wall piece covers 1 to 15 m from the middle and
        // leaves 2 m open; with 0 the pieces meet at the middle and close the wall.
        float gap = between == Between.Wall ? 0f : 1f;
        foreach (float side in new[] { -1f, 1f })
        {
            var wall = host.CreateObject("Wall");
            float half = (15f - gap) / 2;
            wall.Transform.LocalPosition = new Vector3(side * (gap + half), 1.4f, WallZ);
            wall.AddComponent<BoxCollider>().Size = new Vector3(2 * half, 2.8f, 0.2f);
        }
        if (between == Between.Wall) return;
        var door = host.CreateObject("Door");
        door.Tag = InteractionTags.OpenItem;
        // The tag and the kinematic body mark this as a door, unlike the bare wall pieces, and
        // keep it where it is put.
        door.AddComponent<RigidBody>().IsKinematic = true;
        // shut, it fills the doorway; swung open, it stands against the wall on the player's side
        door.Transform.LocalPosition = between == Between.ClosedDoor ? new Vector3(0, 1.05f, WallZ) : new Vector3(gap, 1.05f, WallZ + 1f);
        // Shut, the leaf is wide along x to fill the doorway; open, it is the same leaf turned to
        // run along z.
        door.AddComponent<BoxCollider>().Size = between == Between.ClosedDoor ? new Vector3(2 * gap, 2.1f, 0.05f) : new Vector3(0.05f, 2.1f, 2 * gap);
    };

    [Theory]
    [InlineData(false, 0.7f)]
    [InlineData(true, 0.4f)]
    public void An_enemy_steps_once_a_stride_of_ground_it_covers_and_not_while_it_stands(bool boy, float stride)
    {
        using var scene = new EnemyScene(level: 0, enemyId: boy ? 0 : 1);
        var enemy = scene.Wake(boy ? scene.Boy : scene.Woman, new Vector3(0, 0, -6));

        var walking = Listen(scene, enemy, 8f);
        Assert.True(walking.Walked > 4f, $"walked only {walking.Walked} m");
        // Walking 5.6 m at a stride of 0.7 gives 8 steps, with 7 to 9 accepted because the window
        // can begin and end in the middle of a stride.
        Assert.InRange(walking.Steps, (int)(walking.Walked / stride) - 1, (int)(walking.Walked / stride) + 1);
        // With nothing in between and the player in earshot, each step taken must also be heard.
        Assert.Equal(walking.Steps, walking.Audible);

        EnemyScene.Hold(enemy);
        // Gives the enemy a second to come to rest, so that a last step while stopping is not
        // counted against standing.
        scene.Host.StepSeconds(1f);
        var standing = Listen(scene, enemy, 4f);
        Assert.Equal(0, standing.Steps);
    }

    [Fact]
    public void Her_steps_are_louder_near_the_player_than_far_from_them()
    {
        // Each distance gets a fresh scene with the same start for her, so only the player's place
        // differs: 3 m from her start against 13 m.
        float Gain(Vector3 player)
        {
            using var scene = new EnemyScene(level: 0, enemyId: 1);
            scene.PutPlayer(player);
            var woman = scene.Wake(scene.Woman, new Vector3(0, 0, -6));
            return Listen(scene, woman, 6f).MeanGain;
        }
        float near = Gain(new Vector3(0, 0, -3));
        float far = Gain(new Vector3(0, 0, 7));
        // The far gain must be above 0, or steps that were not heard at all would pass as quieter.
        Assert.True(near > 1.5f * far && far > 0, $"near {near}, far {far}");
    }

    [Theory]
    [InlineData(Between.Nothing, false)]
    [InlineData(Between.Wall, true)]
    [InlineData(Between.ClosedDoor, true)]
    [InlineData(Between.OpenDoor, false)]
    public void Her_steps_come_muffled_through_a_wall_or_a_closed_door_and_clear_through_an_open_doorway(Between between, bool muffled)
    {
        // Builds a new scene per call, so the blocked walk and the clear one start alike.
        Heard Run(Between what)
        {
            using var scene = new EnemyScene(level: 0, enemyId: 1, extra: Build(what));
            var woman = scene.Wake(scene.Woman, new Vector3(0, 0, -6));
            return Listen(scene, woman, 8f);
        }
        var heard = Run(between);
        Assert.True(heard.Audible >= 4, $"heard {heard.Audible} steps");
        // All or nothing: one clear step through the wall, or one muffled step through the open
        // doorway, fails the test.
        Assert.Equal(muffled ? heard.Audible : 0, heard.Muffled);
        Assert.Equal(heard.Muffled, heard.MuffledClips);
        if (!muffled) return;
        // the same walk with nothing in the way: her patrol does not hear the wall either
        var open = Run(Between.Nothing);
        // Equal step counts show that the wall leaves her walk unchanged, so the two mean gains
        // can be compared.
        Assert.Equal(open.Steps, heard.Steps);
        Assert.True(heard.MeanGain < 0.7f * open.MeanGain, $"through the wall {heard.MeanGain}, clear {open.MeanGain}");
    }

    [Theory]
    [InlineData(false, "[slow footsteps, behind the wall to your left]")]
    [InlineData(true, "[slow footsteps, nearby, behind you]")]
    public void In_the_house_her_steps_down_the_hallway_are_captioned_behind_the_utility_rooms_wall_and_clear_in_the_hallway(bool inHallway, string expected)
    {
        var defaults = HeadlessHost.DefaultOptions();
        using var host = TestHost.New(new GameHostOptions { LogToConsole = false, CaptureLog = true, AssetsDirectory = defaults.AssetsDirectory, Seed = 19 });
        // Done before the scene is registered and loaded, so the sounds are in the resources when
        // the house is built.
        QuietSounds.Register(host.Resources);
        var moment = HouseMoments.Named("hunted")!;
        host.RegisterScene(HouseMoments.SceneName, h => HouseMoments.Build(h, moment));
        host.LoadScene(HouseMoments.SceneName);
        // Lets the moment settle before the player is moved, so the new place and facing are
        // applied to the running scene.
        host.Step(2);
        if (inHallway)
        {
            // further down the hallway she walks, facing the way she goes
            var body = host.Find(World.PlayerBuilder.BodyName)!;
            body.Transform.Position = new Vector3(7f, 0, 10.5f);
            body.GetComponent<FirstPersonLook>()!.Face(new Vector3(0, 0, 1));
        }
        var captions = host.FindAnyComponent<Subtitles>()!;
        var seen = new HashSet<string>();
        // Captions come and go, so each one shown during these 300 steps is gathered in a set and
        // judged at the end.
        for (int i = 0; i < 60 * 5; i++)
        {
            host.Step();
            for (int c = 0; c < captions.Count; c++) seen.Add(captions.Caption(c));
        }
        Assert.Contains(expected, seen);
        // The other case's caption must be missing too, which proves that the wording depends on
        // where the player stands.
        Assert.DoesNotContain(inHallway ? "[slow footsteps, behind the wall to your left]" : "[slow footsteps, nearby, behind you]", seen);
    }
}
