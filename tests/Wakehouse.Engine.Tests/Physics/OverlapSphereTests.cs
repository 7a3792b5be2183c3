/*
 * Checks which colliders a sphere query returns, in which order, and how layers and triggers
 * filter them. The scenes are never stepped, so the queries see colliders as soon as they are
 * added or switched. A single list is passed to repeated queries, which also shows that a query
 * replaces the list's contents rather than adding to them.
 */
using System.Numerics;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Engine.Tests.Physics;

public sealed class OverlapSphereTests
{
    /// <summary>
    /// With a radius of 1 the drawer is reached at x = 0.7 and the coat at z = -0.9, while the far
    /// ball begins at z = 2.5. The bottle has a rigid body and still takes its place by order of
    /// enabling, not in a separate group.
    /// </summary>
    [Fact]
    public void Every_touching_collider_is_listed_in_the_order_it_was_enabled()
    {
        using var host = PhysicsScene.Host();
        host.Box("drawer", new Vector3(0.9f, 0, 0), new Vector3(0.4f, 0.4f, 0.4f));
        host.Sphere("far ball", new Vector3(0, 0, 3), 0.5f);
        host.Capsule("coat", new Vector3(0, 0, -1.2f), 0.3f, 1.5f);
        var door = host.Box("door", new Vector3(0.2f, 0, 0), new Vector3(0.1f, 2, 1));
        var body = host.CreateObject("bottle");
        body.Transform.Position = new Vector3(-0.5f, 0, 0);
        body.AddComponent<RigidBody>().IsKinematic = true;
        body.AddComponent<SphereCollider>().Radius = 0.1f;
        var results = new List<Collider>();

        Assert.Equal(4, host.Physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Equal(["drawer", "coat", "door", "bottle"], results.Select(c => c.SceneObject.Name));

        // Switching a collider off and on again puts it last, as though it were new.
        door.Enabled = false;
        door.Enabled = true;
        host.Physics.OverlapSphere(Vector3.Zero, 1f, results);
        Assert.Equal(["drawer", "coat", "bottle", "door"], results.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void The_layer_mask_and_the_trigger_switch_filter_the_list()
    {
        using var host = PhysicsScene.Host();
        host.Box("wall", new Vector3(0.5f, 0, 0), Vector3.One).SceneObject.Layer = 9;
        host.Box("zone", Vector3.Zero, Vector3.One).IsTrigger = true;
        host.Sphere("ball", new Vector3(0, 0.5f, 0), 0.2f);
        var results = new List<Collider>();

        Assert.Equal(["wall", "zone", "ball"], Names(host, results, PhysicsWorld.AllLayers, true));
        Assert.Equal(["wall", "ball"], Names(host, results, PhysicsWorld.AllLayers, false));
        // The mask has all bits set but bit 9, so only the wall's layer is left out.
        Assert.Equal(["zone", "ball"], Names(host, results, ~(1 << 9), true));
    }

    /// <summary>
    /// The query radius is 0.08: from 1.49 it reaches in to 1.41, just inside the edge, and from
    /// 1.51 only to 1.43. Testing the unturned cube, whose face is at x = 1, would miss both.
    /// </summary>
    [Theory]
    [InlineData(1.49f, true)]
    [InlineData(1.51f, false)]
    public void A_sphere_just_touching_a_turned_box_counts_and_one_just_short_does_not(float distance, bool touching)
    {
        using var host = PhysicsScene.Host();
        // A 2 m cube turned 45 degrees about Y: its edge points at the query along X at 1.414 m.
        host.Box("crate", Vector3.Zero, new Vector3(2, 2, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        var results = new List<Collider>();

        int count = host.Physics.OverlapSphere(new Vector3(distance, 0, 0), 0.08f, results);

        Assert.Equal(touching ? 1 : 0, count);
    }

    /// <summary>
    /// Returns a fresh array of names, so the shared list can be refilled by the next call.
    /// </summary>
    private static string[] Names(GameHost host, List<Collider> results, int mask, bool triggers)
    {
        host.Physics.OverlapSphere(Vector3.Zero, 1f, results, mask, triggers);
        return results.Select(c => c.SceneObject.Name).ToArray();
    }
}
