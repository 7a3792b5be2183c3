/*
 * Checks that an enemy bites only when the way to the player is free, and that being blocked
 * neither stops the chase nor allocates memory. Build holds the enemy at the origin, puts one kind
 * of obstacle on the line to the player and places the player last. The tests then step the host
 * and read the enemy's death flag, the bite count, the agent's destination or the allocation
 * count. Each test disposes the scene that Build returns.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Physics;
using Wakehouse.Game.Enemies;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps tests
/// sharing this name from disturbing the allocation count.
/// </summary>
[Collection(GarbageCount.Name)]
public class BiteThroughWallTests
{
    /// <summary>The player a metre and a half from the enemy, well inside its bite, on the far side of the wall.</summary>
    private static readonly Vector3 PlayerAt = new(0, 0, 1.5f);

    /// <summary>Where the wall stands: just out of the enemy's reach for opening doors.</summary>
    private const float WallZ = 1.1f;

    /// <summary>
    /// Width of the doorway and of the leaf that fills it, so a shut door leaves no opening at its
    /// sides.
    /// </summary>
    private const float Gap = 1f;

    /// <summary>
    /// OpenDoorStillInTheWay has its open flag set while the leaf still fills the doorway, which
    /// separates the door's state from its position.
    /// </summary>
    public enum Between { Wall, Doorway, OpenDoor, OpenDoorStillInTheWay, ClosedDoor, LooseItem }

    /// <summary>An enemy held at the origin, the player behind a wall across the line between them.</summary>
    private static (EnemyScene Scene, CharacterMovementNavmesh Boy, OpenObject? Door) Build(Between between)
    {
        var scene = new EnemyScene(level: 2, enemyId: 0);
        var boy = scene.Wake(scene.Boy, Vector3.Zero);
        // Held in place, the enemy cannot walk round the wall or through the doorway, so only the
        // obstacle decides the result.
        EnemyScene.Hold(boy);
        var host = scene.Host;
        OpenObject? door = null;
        switch (between)
        {
            case Between.Wall:
                Block(host, "Wall", new Vector3(0, 1.5f, WallZ), new Vector3(6, 3, 0.1f));
                break;
            case Between.LooseItem:
                // The bottle hangs halfway to the player and spans heights 1.25 to 1.65 m. Its
                // pickable tag and rigid body set it apart from the bare collider of a wall.
                var item = Block(host, "Bottle", new Vector3(0, 1.45f, 0.75f), new Vector3(0.3f, 0.4f, 0.3f));
                item.Tag = InteractionTags.Pickable;
                // Kinematic, so gravity does not drop it out of the line before the check.
                item.AddComponent<RigidBody>().IsKinematic = true;
                break;
            default:
                WallWithDoorway(host);
                // A bare doorway gets no leaf, and the returned door stays null.
                if (between == Between.Doorway) break;
                bool open = between != Between.ClosedDoor;
                // an open leaf stands back against the wall, out of the doorway, unless it has only begun to swing
                var at = between == Between.OpenDoor ? new Vector3(Gap, 1f, WallZ - 0.1f) : new Vector3(0, 1f, WallZ);
                door = Leaf(host, at, open);
                break;
        }
        scene.PutPlayer(PlayerAt);
        return (scene, boy, door);
    }

    [Theory]
    [InlineData(Between.Wall, false)]
    [InlineData(Between.ClosedDoor, false)]
    [InlineData(Between.Doorway, true)]
    [InlineData(Between.OpenDoor, true)]
    [InlineData(Between.OpenDoorStillInTheWay, true)] // an open door counts as a way through, whatever its swing
    [InlineData(Between.LooseItem, true)]
    public void The_bite_needs_the_way_between_the_heads_free_of_walls_and_shut_doors(Between between, bool bites)
    {
        var (scene, boy, door) = Build(between);
        using (scene)
        {
            scene.Host.Step(30);
            Assert.Equal(bites, boy.IsDead);
            Assert.Equal(bites ? 1 : 0, scene.Bites);
            // The door must keep the state it was built with: the wall plane lies beyond the
            // enemy's opening reach, so a shut door is not opened in passing.
            if (door != null) Assert.Equal(between != Between.ClosedDoor, door.isOpen);
        }
    }

    [Fact]
    public void Behind_the_wall_it_still_heads_for_the_player_it_cannot_bite()
    {
        var (scene, boy, _) = Build(Between.Wall);
        using (scene)
        {
            scene.Host.Step(5);
            // The destination equals the player's exact position, so the blocked bite has not made
            // the enemy give up or aim at the wall.
            Assert.Equal(PlayerAt, EnemyScene.Agent(boy).Destination);
            Assert.False(boy.IsDead);
        }
    }

    [Fact]
    public void Pacing_behind_the_wall_within_its_reach_allocates_nothing()
    {
        var (scene, boy, _) = Build(Between.Wall);
        using (scene)
        {
            // A backend that records started sounds would grow its list and add to the count.
            scene.Host.Audio.Backend = new SilentAudioBackend();
            float x = 0;
            void Pace(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    // Swings the player up to 0.8 m to either side, at most 1.7 m from the enemy
                    // and still behind the 6 m wide wall.
                    x = MathF.Sin(i * 0.05f) * 0.8f;
                    scene.PutPlayer(PlayerAt + new Vector3(x, 0, 0));
                    scene.Host.Step();
                }
            }
            // An unmeasured round first, so that one-time costs such as compiling methods and
            // growing buffers are over. The measured round repeats the same path, as the frame
            // counter starts at 0 again.
            Pace(600);
            long allocated = Allocations.Of(() => Pace(600));
            Assert.False(boy.IsDead);
            Assert.Equal(0, allocated);
        }
    }

    private static SceneObject Block(GameHost host, string name, Vector3 center, Vector3 size)
    {
        var obj = host.CreateObject(name);
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    private static void WallWithDoorway(GameHost host)
    {
        // With a gap of 1 the side walls are centred at 1.75 either way and cover 0.5 to 3,
        // leaving -0.5 to 0.5 open. The lintel fills heights 2 to 3 above the 2 m leaf.
        const float side = 2.5f;
        Block(host, "WallLeft", new Vector3(-(Gap + side) / 2, 1.5f, WallZ), new Vector3(side, 3, 0.1f));
        Block(host, "WallRight", new Vector3((Gap + side) / 2, 1.5f, WallZ), new Vector3(side, 3, 0.1f));
        Block(host, "Lintel", new Vector3(0, 2.5f, WallZ), new Vector3(Gap, 1, 0.1f));
    }

    private static OpenObject Leaf(GameHost host, Vector3 center, bool open)
    {
        // The tag, body and door component sit on the parent while the collider is on a child, so
        // whatever hits the leaf has to be traced up to the door.
        var pivot = host.CreateObject("Door");
        pivot.Tag = CharacterMovementNavmesh.OpenItemTag;
        pivot.Transform.Position = center;
        pivot.AddComponent<RigidBody>().IsKinematic = true;
        pivot.AddComponent<AudioSource>();
        var leaf = host.CreateObject("Leaf", pivot);
        leaf.AddComponent<BoxCollider>().Size = new Vector3(Gap, 2f, 0.05f);
        var door = pivot.AddComponent<OpenObject>();
        door.type = OpenType.doorType;
        door.isOpen = open;
        return door;
    }
}
