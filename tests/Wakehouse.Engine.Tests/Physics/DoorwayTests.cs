using System.Numerics;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Engine.Tests.Physics;

/// <summary>
/// A wall along X at z = 0 with a 1 m doorway at x = 0, the shape of every doorway of the house: the player
/// must pass it walking straight, and slide along the jambs and an open door leaf rather than stick to them.
/// </summary>
public sealed class DoorwayTests
{
    private const float Opening = 1f;
    private const float WallThickness = 0.5f;

    private static HeadlessHost Doorway()
    {
        var host = PhysicsScene.Host();
        host.Box("floor", new Vector3(0, -0.05f, 0), new Vector3(30, 0.1f, 30));
        float jamb = Opening / 2 + 5f;
        host.Box("west wall", new Vector3(-jamb, 1.4f, 0), new Vector3(10, 2.8f, WallThickness));
        host.Box("east wall", new Vector3(jamb, 1.4f, 0), new Vector3(10, 2.8f, WallThickness));
        host.Box("lintel", new Vector3(0, 2.45f, 0), new Vector3(Opening, 0.7f, WallThickness));
        return host;
    }

    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(0.3f, 0.15f)]
    [InlineData(0.3f, -0.18f)]
    [InlineData(0.4f, 0f)]
    [InlineData(0.4f, 0.08f)]
    public void Walking_straight_at_a_doorway_passes_it(float radius, float offCentre)
    {
        using var host = Doorway();
        var player = host.Player(new Vector3(offCentre, 0, 1.5f), radius, 1.75f);

        host.Walk(player, new Vector3(0, 0, -1.5f), 2.4f);

        Assert.True(player.Transform.Position.Z < -1f, $"stopped at {player.Transform.Position}");
    }

    [Theory]
    [InlineData(0.3f, 0.35f, 1)]
    [InlineData(0.3f, -0.45f, 1)]
    [InlineData(0.4f, 0.3f, 1)]
    [InlineData(0.4f, -0.3f, -1)]
    public void Walking_into_a_jamb_at_an_angle_slides_round_it_into_the_doorway(float radius, float offCentre, int side)
    {
        using var host = Doorway();
        // aimed past the doorway's middle, so the body meets the jamb on its way in
        var player = host.Player(new Vector3(offCentre + side * 0.9f, 0, 1.5f), radius, 1.75f);
        var heading = Vector3.Normalize(new Vector3(-side * 0.5f, 0, -1f)) * 1.5f;

        host.Walk(player, heading, 3f);

        Assert.True(player.Transform.Position.Z < -0.5f, $"caught at {player.Transform.Position}");
    }

    [Fact]
    public void Walking_into_a_wall_beside_the_doorway_keeps_the_motion_along_it()
    {
        using var host = Doorway();
        var player = host.Player(new Vector3(3f, 0, 1f), 0.3f, 1.75f);

        host.Walk(player, new Vector3(-1.2f, 0, -1.2f), 2f);

        var p = player.Transform.Position;
        Assert.True(p.X < 1.2f, $"lost the motion along the wall at {p}");
    }

    [Theory]
    [InlineData(90f, 0.6f, -0.45f)]
    [InlineData(120f, 0.6f, -0.45f)]
    [InlineData(172f, -1.4f, 0.7f)]
    public void An_open_door_leaf_met_at_an_angle_is_slid_along_into_the_doorway(float openDegrees, float startX, float headingX)
    {
        using var host = Doorway();
        // hinged at the west jamb on the near face of the wall, swung open toward the player
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -openDegrees * MathF.PI / 180f);
        var hinge = new Vector3(-Opening / 2 + 0.02f, 0, WallThickness / 2 + 0.03f);
        var leaf = host.Box("Door", hinge + Vector3.Transform(Vector3.UnitX, turn) * 0.48f + new Vector3(0, 1.03f, 0), new Vector3(0.96f, 2.06f, 0.05f), turn);
        leaf.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        var player = host.Player(new Vector3(startX, 0, 2.2f), 0.3f, 1.75f);

        host.Walk(player, Vector3.Normalize(new Vector3(headingX, 0, -1f)) * 1.5f, 3f);

        Assert.True(player.Transform.Position.Z < -0.5f, $"caught at {player.Transform.Position}");
    }
}
