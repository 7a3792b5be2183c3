/*
 * Checks what rays report against colliders: the nearest hit, its distance and normal, the
 * filters, and the object a hit names. Most scenes lie along -Z from the origin, so a face's
 * distance is its negated z. Some tests query straight after building the scene; those that move
 * transforms first step the host or call SyncTransforms, because the physics world must take in
 * the new pose. The last test compares the world's answer with a plain loop over the shapes.
 */
using System.Numerics;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Rays run towards negative z, so the faces they enter have normals along +Z.
    /// </summary>
    private static readonly Vector3 Forward = -Vector3.UnitZ;

    /// <summary>
    /// The near shape is centred 5 m away, and a half depth of 0.5 gives an entry at 4.5; the
    /// doubled box has a half depth of 1, hence 4. Ignoring the turn of the long box would give 3.5
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("box", 4.5f)]
    [InlineData("sphere", 4.5f)]
    [InlineData("capsule", 4.5f)]
    [InlineData("turned box", 4.5f)]
    [InlineData("scaled box", 4f)]
    public void A_ray_reports_the_nearest_entry_with_point_normal_and_distance(string shape, float expected)
    {
        using var host = PhysicsScene.Host();
        var far = new Vector3(0, 0, -9);
        switch (shape)
        {
            case "box": host.Box("near", new Vector3(0, 0, -5), Vector3.One); break;
            case "sphere": host.Sphere("near", new Vector3(0, 0, -5), 0.5f); break;
            case "capsule": host.Capsule("near", new Vector3(0, 0, -5), 0.5f, 2f); break;
            case "turned box":
                // Turned a quarter about Y, its long side now faces the ray with depth 1.
                host.Box("near", new Vector3(0, 0, -5), new Vector3(1, 1, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)); break;
            case "scaled box":
                host.Box("near", new Vector3(0, 0, -5), Vector3.One).Transform.LocalScale = new Vector3(2, 2, 2);
                // No fixed step runs between the change of scale and the ray, so the new scale is
                // handed to the physics world here.
                host.Physics.SyncTransforms();
                break;
        }
        // Stands behind the near shape with its front at 8.5 m, so a wrong choice of hit shows up
        // in both name and distance.
        host.Box("far", far, Vector3.One);

        Assert.True(host.Physics.Raycast(Vector3.Zero, Forward, out var hit, 100f));

        Assert.Equal("near", hit.Collider.SceneObject.Name);
        Assert.Equal(expected, hit.Distance, 3);
        AssertNear(new Vector3(0, 0, -expected), hit.Point);
        AssertNear(Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void The_maximum_length_and_the_layer_mask_limit_what_a_ray_sees()
    {
        using var host = PhysicsScene.Host();
        var ignored = host.Box("ignored", new Vector3(0, 0, -2), Vector3.One);
        ignored.SceneObject.Layer = PhysicsWorld.IgnoreRaycastLayer;
        host.Box("wall", new Vector3(0, 0, -5), Vector3.One);

        // The ignored box has its front at 1.5 m, ahead of the wall, but the default mask leaves
        // its layer out.
        Assert.True(host.Physics.Raycast(Vector3.Zero, Forward, out var hit, 10f));
        Assert.Equal("wall", hit.Collider.SceneObject.Name);

        // The wall's front is exactly 4.5 m away, so this pair fixes the maximum length as
        // inclusive.
        Assert.False(host.Physics.Raycast(Vector3.Zero, Forward, out _, 4.49f));
        Assert.True(host.Physics.Raycast(Vector3.Zero, Forward, out _, 4.5f));

        // An explicit mask of all layers brings the nearer box back.
        Assert.True(host.Physics.Raycast(Vector3.Zero, Forward, out hit, 10f, PhysicsWorld.AllLayers));
        Assert.Equal("ignored", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void A_ray_passes_through_triggers_and_out_of_the_capsule_it_starts_in()
    {
        using var host = PhysicsScene.Host();
        var player = host.Capsule("PlayerH", new Vector3(0, 0, 0), 0.4f, 1.8f);
        var volume = host.Box("volume", new Vector3(0, 0, -1.5f), new Vector3(2, 2, 1));
        volume.IsTrigger = true;
        host.Box("item", new Vector3(0, 0, -3), new Vector3(0.2f, 0.2f, 0.2f));

        // The ray starts inside the capsule, 0.6 m up, and drops 0.2 m per metre forward. It
        // crosses the trigger between z = -1 and -2 and reaches z = -2.9 at y = 0.02, within the
        // small item.
        Assert.True(host.Physics.Raycast(new Ray(new Vector3(0, 0.6f, 0), Vector3.Normalize(new Vector3(0, -0.2f, -1))), out var hit, 10f));

        Assert.Equal("item", hit.Collider.SceneObject.Name);
        Assert.NotEqual(player, hit.Collider);
    }

    /// <summary>
    /// The collider sits on a child, so the hit keeps the two apart: Collider is the part struck,
    /// while SceneObject and Transform belong to the object carrying the rigid body.
    /// </summary>
    [Fact]
    public void A_hit_on_a_rigid_body_child_names_the_body_object()
    {
        using var host = PhysicsScene.Host();
        var item = host.CreateObject("Book");
        item.Transform.Position = new Vector3(0, 0, -2);
        var body = item.AddComponent<RigidBody>();
        body.IsKinematic = true;
        host.Box("cover", new Vector3(0, 0, -2), new Vector3(0.3f, 0.3f, 0.1f), parent: item);
        host.Box("shelf", new Vector3(0, 0, -4), Vector3.One);

        Assert.True(host.Physics.Raycast(Vector3.Zero, Forward, out var hit, 10f));
        Assert.Equal("cover", hit.Collider.SceneObject.Name);
        Assert.Same(body, hit.RigidBody);
        Assert.Same(item, hit.SceneObject);
        Assert.Same(item.Transform, hit.Transform);

        // Starting at z = -3 puts the book behind the ray. The shelf has no body, so the hit names
        // the collider's own object.
        Assert.True(host.Physics.Raycast(new Vector3(0, 0, -3), Forward, out hit, 10f));
        Assert.Null(hit.RigidBody);
        Assert.Equal("shelf", hit.SceneObject.Name);
    }

    /// <summary>
    /// The box itself is never moved in the first two stages; only objects above it change, and its
    /// collider must still follow.
    /// </summary>
    [Fact]
    public void A_static_collider_is_found_where_its_ancestors_or_a_new_parent_take_it_after_the_next_fixed_step()
    {
        using var host = PhysicsScene.Host();
        var room = host.CreateObject("Room");
        var shelf = host.CreateObject("Shelf", room);
        var box = host.Box("box", Vector3.Zero, new Vector3(0.5f), parent: shelf);
        var across = host.CreateObject("Across");
        across.Transform.Position = new Vector3(0, 0, -6);
        host.Step();

        // the grandparent moves; then the parent steps aside as the grandparent turns; then the box changes parents
        room.Transform.Position = new Vector3(0, 0, -3);
        host.Step();
        Assert.Equal(-3f, BoxCentreAhead(host), 3);

        shelf.Transform.LocalPosition = new Vector3(1, 0, 0);
        // A quarter turn about Y takes the shelf's local offset (1, 0, 0) to (0, 0, -1), so the
        // box lands at z = -3 - 1 = -4. Missing the turn would leave it at x = 1, out of the ray's
        // way; missing the offset would leave it at z = -3.
        room.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        host.Step();
        Assert.Equal(-4f, BoxCentreAhead(host), 3);

        // Without keeping the world pose, the box holds on to its local pose of zero and so jumps
        // to the new parent at z = -6.
        box.SceneObject.SetParent(across, keepWorldPose: false);
        host.Step();
        Assert.Equal(-6f, BoxCentreAhead(host), 3);
    }

    /// <summary>The centre of the half-metre box a ray from the origin down -Z meets first.</summary>
    private static float BoxCentreAhead(GameHost host)
    {
        Assert.True(host.Physics.Raycast(Vector3.Zero, Forward, out var hit, 20f));
        // The hit is on the face towards the origin, a quarter metre nearer than the centre: a
        // face at z = -2.75 gives -3. Quarter turns leave the cube's faces square to the ray.
        return hit.Point.Z - 0.25f;
    }

    /// <summary>
    /// One collider is switched off as a component and the other through its object. Both stand in
    /// front of the wall, so either would be hit first if it were still taking part.
    /// </summary>
    [Fact]
    public void Disabled_and_inactive_colliders_are_not_hit_and_come_back_when_switched_on()
    {
        using var host = PhysicsScene.Host();
        var disabled = host.Box("disabled", new Vector3(0, 0, -2), Vector3.One);
        var inactive = host.Box("inactive", new Vector3(0, 0, -4), Vector3.One);
        host.Box("wall", new Vector3(0, 0, -6), Vector3.One);
        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);

        Assert.True(host.Physics.Raycast(Vector3.Zero, Forward, out var hit, 10f));
        Assert.Equal("wall", hit.SceneObject.Name);
        var taking = new List<Collider>();
        host.Physics.GetColliders(taking);
        Assert.Equal(["wall"], taking.Select(c => c.SceneObject.Name));

        // Only the second box returns. The disabled one is nearer, so hitting this one also shows
        // that the other is still out.
        inactive.SceneObject.SetActive(true);
        Assert.True(host.Physics.Raycast(Vector3.Zero, Forward, out hit, 10f));
        Assert.Equal("inactive", hit.SceneObject.Name);
    }

    [Fact]
    public void A_collider_moved_by_code_is_found_where_it_now_stands_after_the_next_fixed_step()
    {
        using var host = PhysicsScene.Host();
        var box = host.Box("crate", new Vector3(0, 0, -3), Vector3.One);
        host.Step();

        box.Transform.Position = new Vector3(5, 0, -3);
        host.Step();

        // The old place must be empty as well as the new one filled; a stale entry would be hit
        // here.
        Assert.False(host.Physics.Raycast(Vector3.Zero, Forward, out _, 10f));
        Assert.True(host.Physics.Raycast(new Vector3(5, 0, 0), Forward, out var hit, 10f));
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The boxes are added out of order, so the result cannot simply follow creation. The trigger
    /// sphere would enter at 4.5 m, between the first two hits, and must be left out.
    /// </summary>
    [Fact]
    public void Ray_all_lists_every_blocking_hit_nearest_first()
    {
        using var host = PhysicsScene.Host();
        host.Box("c", new Vector3(0, 0, -7), Vector3.One);
        host.Box("a", new Vector3(0, 0, -3), Vector3.One);
        host.Sphere("b", new Vector3(0, 0, -5), 0.5f).IsTrigger = true;
        host.Sphere("b2", new Vector3(0, 0, -5), 0.25f);
        var hits = new List<RaycastHit>();

        Assert.Equal(3, host.Physics.RaycastAll(Vector3.Zero, Forward, hits, 20f));

        Assert.Equal(["a", "b2", "c"], hits.Select(h => h.SceneObject.Name));
    }

    /// <summary>
    /// The rows cover a zero direction, a negative length, and NaN as length and as direction. The
    /// wall lies straight ahead, so the two rows with a bad length would hit it if the length were
    /// not checked. NaN compares false with everything, so a test for negative values alone does
    /// not catch it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, -1f, -1f)]
    [InlineData(0f, 0f, -1f, float.NaN)]
    [InlineData(float.NaN, 0f, -1f, 10f)]
    public void A_degenerate_ray_hits_nothing(float dx, float dy, float dz, float maxDistance)
    {
        using var host = PhysicsScene.Host();
        host.Box("wall", new Vector3(0, 0, -3), Vector3.One);

        Assert.False(host.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), out _, maxDistance));
    }

    [Fact]
    public void Rays_through_a_grid_of_many_colliders_find_the_same_nearest_hit_as_testing_each()
    {
        using var host = PhysicsScene.Host();
        // The fixed seed repeats the same scene on each run. The order of the random calls is part
        // of that scene, so adding or moving one changes the shapes and rays after it.
        var random = new Random(7);
        var all = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(random.NextSingle() * 30 - 15, random.NextSingle() * 8, random.NextSingle() * 30 - 15);
            var rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 3, random.NextSingle() * 3, 0);
            all.Add(i % 3 == 0
                ? host.Sphere($"s{i}", p, 0.2f + random.NextSingle())
                : host.Box($"b{i}", p, new Vector3(0.2f + random.NextSingle() * 3, 0.2f + random.NextSingle() * 2, 0.2f + random.NextSingle()), rotation));
        }

        for (int i = 0; i < 200; i++)
        {
            // Origins spread over 40 m while the shapes' centres spread over 30 m, so rays can
            // start outside the crowd as well as within it.
            var origin = new Vector3(random.NextSingle() * 40 - 20, random.NextSingle() * 10 - 1, random.NextSingle() * 40 - 20);
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            float best = float.PositiveInfinity;
            // The reference answer tests each shape on its own and keeps the smallest distance; it
            // stays infinite when nothing is hit within 25 m.
            foreach (var c in all)
                if (ShapeMath.Ray(c.Shape, origin, direction, 25f, out float t, out _) && t < best) best = t;

            bool hit = host.Physics.Raycast(origin, direction, out var found, 25f);

            Assert.Equal(!float.IsPositiveInfinity(best), hit);
            // Distances are compared rather than colliders, so two shapes entered at nearly the
            // same distance cannot fail the test by being picked in a different order.
            if (hit) Assert.InRange(found.Distance, best - 1e-3f, best + 1e-3f);
        }
    }

    /// <summary>
    /// Compares by the length of the difference, so small errors on separate axes add up instead of
    /// being allowed one by one.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
