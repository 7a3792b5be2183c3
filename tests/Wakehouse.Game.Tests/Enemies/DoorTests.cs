/*
 * Checks how an enemy standing still treats openable things near its feet: closed doors open,
 * locked ones rattle, and other kinds stay shut. Standing supplies the held enemy and Openable
 * places an object at a chosen distance along the x axis. After some stepping, the tests read the
 * object's state and count the sounds the scene's audio recorder has noted.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Physics;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.Tests;

public class DoorTests
{
    /// <summary>An enemy held still at the origin, in reach of whatever stands within a metre of its feet.</summary>
    private static EnemyScene Standing()
    {
        var scene = new EnemyScene(level: 2, enemyId: 0);
        // Holding the enemy fixes its distance to each object, so the distance given to Openable
        // alone decides reach.
        EnemyScene.Hold(scene.Wake(scene.Boy, Vector3.Zero));
        return scene;
    }

    private static OpenObject Openable(EnemyScene scene, string name, OpenType type, float distance, bool open = false, bool locked = false)
    {
        var obj = scene.Host.CreateObject(name);
        obj.Tag = CharacterMovementNavmesh.OpenItemTag;
        // The box runs from z -0.05 to 0.85 and up from the floor, so it crosses the x axis. Its
        // near face is 4 cm closer than the given distance: 0.76 m for 0.8, 1.16 m for 1.2.
        obj.Transform.Position = new Vector3(distance, 1.05f, 0.4f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.08f, 2.1f, 0.9f);
        obj.AddComponent<AudioSource>();
        var openable = obj.AddComponent<OpenObject>();
        // Kind and state are set before the host steps again, so the enemy's check first meets the
        // finished object.
        openable.type = type;
        openable.isOpen = open;
        openable.isLocked = locked;
        return openable;
    }

    /// <summary>
    /// Counts from the start of the scene, so a test that needs a later window must subtract an
    /// earlier count.
    /// </summary>
    private static int Heard(EnemyScene scene, string clip) => scene.Audio.Started.Count(s => s.Clip == clip);

    [Theory]
    [InlineData(false, 0.8f, true)] // a closed door within reach is opened
    [InlineData(true, 0.8f, true)] // an open one is left as it is
    [InlineData(false, 1.2f, false)] // one out of reach stays shut
    public void An_enemy_opens_a_closed_door_within_a_metre_of_its_feet(bool open, float distance, bool openAfter)
    {
        using var scene = Standing();
        var door = Openable(scene, "Door", OpenType.doorType, distance, open);
        scene.Host.StepSeconds(0.5f);
        Assert.Equal(openAfter, door.isOpen);
        // One opening sound over half a second shows that the door was opened once and not
        // toggled; an already open door makes none.
        Assert.Equal(open || !openAfter ? 0 : 1, Heard(scene, GameSounds.DoorOpen));
        Assert.Equal(0, Heard(scene, GameSounds.DoorClose));
    }

    [Fact]
    public void A_door_closed_again_in_its_face_is_opened_again()
    {
        using var scene = Standing();
        var door = Openable(scene, "Door", OpenType.doorType, 0.6f);
        scene.Host.StepSeconds(0.2f);
        Assert.True(door.isOpen);
        // Plays the part of someone shutting the door while the enemy stands at it.
        door.ChangeState();
        Assert.False(door.isOpen);
        scene.Host.StepSeconds(0.2f);
        Assert.True(door.isOpen);
    }

    [Fact]
    public void A_locked_door_stays_shut_and_rattles_on_every_physics_step_while_the_enemy_is_at_it()
    {
        using var scene = Standing();
        var door = Openable(scene, "FrontDoor", OpenType.doorType, 0.6f, locked: true);
        int steps = 0;
        for (int i = 0; i < 30; i++)
        {
            scene.Host.Step();
            // Physics runs on its own fixed step, so the number of steps comes from elapsed time
            // and not from the 30 frames. Only the last value is used.
            steps = (int)MathF.Round(scene.Host.Time.Now / scene.Host.Time.FixedDeltaTime);
        }
        Assert.False(door.isOpen);
        // The upper bound allows one rattle per physics step; the lower one proves that it keeps
        // repeating.
        Assert.InRange(Heard(scene, GameSounds.LockedDoor), 20, steps);
    }

    [Theory]
    [InlineData(OpenType.drawerType)]
    [InlineData(OpenType.ventType)]
    [InlineData(OpenType.woodDrawerType)]
    public void Only_doors_give_way_and_the_first_openable_in_reach_ends_the_check(OpenType first)
    {
        using var scene = Standing();
        // The drawer is both created first and nearer, at 0.5 m against 0.7 m. The door would open
        // if it stood there alone, so its staying shut shows that the check ended at the drawer.
        var drawer = Openable(scene, "Drawer", first, 0.5f);
        var door = Openable(scene, "Door", OpenType.doorType, 0.7f);
        scene.Host.StepSeconds(0.5f);
        Assert.False(drawer.isOpen);
        Assert.False(door.isOpen);
    }
}
