/*
 * Checks the paths, walking distances and sampled points that host.Navigation computes on a baked
 * mesh, without any agents moving. Each test places boxes, bakes, and passes in a NavPath or a
 * distance array of its own for the results, which later calls may overwrite. New colliders need
 * another bake, whereas opening, closing or locking an area takes effect on the next query.
 * CalculatePath returning true does not mean that the target was reached: a Partial status marks a
 * path that ends at the nearest reachable point.
 */
using System.Numerics;
using Wakehouse.Engine.Navigation;
using Wakehouse.Engine.Physics;
using static Wakehouse.Engine.Tests.Navigation.NavScenes;

namespace Wakehouse.Engine.Tests.Navigation;

public class NavigationPathTests
{
    private static readonly Vector3 WestRoom = new(-3, 0, -2);
    private static readonly Vector3 EastRoom = new(3, 0, -2);

    private static HeadlessHost Host() => new();

    [Fact]
    public void A_path_between_rooms_goes_through_the_doorway_and_keeps_clear_of_the_walls()
    {
        using var host = Host();
        TwoRooms(host);
        host.Navigation.Bake();
        var path = new NavPath();

        Assert.True(host.Navigation.CalculatePath(WestRoom, EastRoom, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(WestRoom, path[0], new Vec3Comparer(0.01f));
        Assert.Equal(EastRoom, path.End, new Vec3Comparer(0.01f));
        // The straight line between the rooms hits the wall, so at least one corner is needed
        // besides the start and the end.
        Assert.True(path.CornerCount >= 3, "the doorway needs corners");
        // By the middle of the doorway each half is 3 m across and 4 m along, so 5 m, and the
        // whole is 10 m. The half metre taken off allows for cutting past the nearer edge of the
        // opening.
        Assert.True(path.Length > 2 * MathF.Sqrt(9 + 16) - 0.5f, $"length {path.Length}");
        // The two wall pieces of TwoRooms again: z from -3 to 1.5 gives centre -0.75 and length
        // 4.5, z from 2.5 to 3 gives centre 2.75 and length 0.5. They must follow any change to
        // that scene.
        var wallSouth = (Center: new Vector3(0, 1.25f, -0.75f), Size: new Vector3(0.15f, 2.5f, 4.5f));
        var wallNorth = (Center: new Vector3(0, 1.25f, 2.75f), Size: new Vector3(0.15f, 2.5f, 0.5f));
        for (int i = 0; i + 1 < path.CornerCount; i++)
        {
            Assert.True(WalkClear(path[i], path[i + 1], wallSouth.Center, wallSouth.Size, 0.2f), $"segment {i} grazes the south wall");
            Assert.True(WalkClear(path[i], path[i + 1], wallNorth.Center, wallNorth.Size, 0.2f), $"segment {i} grazes the north wall");
        }
    }

    [Fact]
    public void Walking_distances_go_round_a_wall_by_the_doorway_and_follow_the_path_length()
    {
        using var host = Host();
        TwoRooms(host);
        host.Navigation.Bake();
        // One distance per cell of the mesh, indexed by CellAt. The cell count is known only after
        // the bake, and a new bake would call for a new array.
        var field = new float[host.Navigation.CellCount];
        Assert.True(host.Navigation.WalkingDistances(WestRoom, field));
        float Field(Vector3 p) => field[host.Navigation.CellAt(p)];

        // across open floor, near the straight line; through the doorway, near the path's length and far past the straight line
        Assert.InRange(Field(WestRoom + new Vector3(-1.5f, 0, 3f)), MathF.Sqrt(1.5f * 1.5f + 9f) - 0.3f, MathF.Sqrt(1.5f * 1.5f + 9f) * 1.09f);
        var path = new NavPath();
        host.Navigation.CalculatePath(WestRoom, EastRoom, path);
        // The distance field may run up to 9 percent over the length of the path, or 0.3 m under
        // it.
        Assert.InRange(Field(EastRoom), path.Length - 0.3f, path.Length * 1.09f);
        // The rooms' points are 6 m apart in a straight line, so a field that ignored the wall
        // would fail here.
        Assert.True(Field(EastRoom) > 6f + 2f);

        // a walk that may not go more than 3 m never reaches the other room
        Assert.True(host.Navigation.WalkingDistances(WestRoom, field, (_, metres) => metres <= 3f));
        // The array is reused, so infinity here also shows that the second walk cleared the value
        // left by the first.
        Assert.True(float.IsPositiveInfinity(Field(EastRoom)));
        // A start far off the mesh gives false, as there is no cell to walk from.
        Assert.False(host.Navigation.WalkingDistances(new Vector3(40, 0, 40), field));
    }

    [Fact]
    public void In_open_floor_the_path_is_one_straight_segment()
    {
        using var host = Host();
        Floor(host, -5, -3, 5, 3);
        host.Navigation.Bake();
        var path = new NavPath();

        Assert.True(host.Navigation.CalculatePath(new Vector3(-4, 0, -2), new Vector3(4, 0, 2.1f), path));

        // Two corners are just the start and the end, so the length is the plain distance over 8 m
        // by 4.1 m, about 8.99.
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(MathF.Sqrt(64 + 4.1f * 4.1f), path.Length, 2);
    }

    [Fact]
    public void A_path_climbs_the_stairs_and_rounds_the_upstairs_wall()
    {
        using var host = Host();
        TwoStoreys(host);
        host.Navigation.Bake();
        var path = new NavPath();
        var upstairs = new Vector3(2, 3, 3);

        Assert.True(host.Navigation.CalculatePath(new Vector3(1, 0, 4), upstairs, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(upstairs, path.End, new Vec3Comparer(0.01f));
        bool onStairs = false, roundWallEnd = false;
        // The upstairs wall as TwoStoreys builds it, 3.8 long around z = 3.1 and standing on y =
        // 3.
        var wall = (Center: new Vector3(5, 4.25f, 3.1f), Size: new Vector3(0.15f, 2.5f, 3.8f));
        for (int i = 0; i < path.CornerCount; i++)
        {
            var c = path[i];
            // The footprint of the flight of steps; one corner inside it is enough.
            if (c.X > 2 && c.X < 6.8f && c.Z < 1.2f) onStairs = true;
            // The upstairs wall ends at z = 5, so a corner beyond that on the upper floor means
            // the path went round its end.
            if (c.Y > 2.9f && c.Z > 5) roundWallEnd = true;
            if (i + 1 < path.CornerCount) Assert.True(WalkClear(c, path[i + 1], wall.Center, wall.Size, 0.2f), $"segment {i} passes through the wall");
        }
        Assert.True(onStairs, "the path should take the stairs");
        Assert.True(roundWallEnd, "the path should go round the end of the upstairs wall");
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void A_tilted_ramp_leads_up_to_a_platform_unless_it_is_too_steep(float degrees, bool walkable)
    {
        using var host = Host();
        // Height gained over a run of 4 m: about 1.46 at 20 degrees and 6.93 at 60.
        float rise = 4f * MathF.Tan(degrees * MathUtil.Deg2Rad);
        Floor(host, -5, -1, 0, 1);
        // The platform spans x from 4 to 9 with its top at the height of the rise, so it begins
        // where the ramp ends.
        Box(host, "Platform", new Vector3(6.5f, rise / 2, 0), new Vector3(5, rise, 2), walkable: true);
        float angle = MathF.Atan2(rise, 4f);
        // The ramp's upward direction, which is +Y turned by the angle about Z.
        var normal = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0);
        // The slab is 0.2 thick, so its centre is moved 0.1 down along the normal to bring the top
        // face through the midpoint (2, rise / 2). Dividing by the cosine makes it long enough to
        // cover 4 m on the ground, about 4.26 at 20 degrees.
        var ramp = Box(host, "Ramp", new Vector3(2, rise / 2, 0) - normal * 0.1f, new Vector3(4 / MathF.Cos(angle), 0.2f, 2), walkable: true);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        host.Navigation.Bake();
        var path = new NavPath();
        var top = new Vector3(7, rise, 0);

        // This is true for the steep ramp as well; there the path stops short of the platform and
        // only the status tells.
        Assert.True(host.Navigation.CalculatePath(new Vector3(-3, 0, 0), top, path));

        Assert.Equal(walkable ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
        if (walkable)
        {
            Assert.Equal(top, path.End, new Vec3Comparer(0.01f));
            // Samples from half a metre above the middle of the ramp, where the mesh should lie at
            // half the rise and not at a flat step.
            Assert.True(host.Navigation.SamplePosition(new Vector3(2, rise / 2 + 0.5f, 0), 0.5f, out var onRamp));
            Assert.Equal(rise / 2, onRamp.Y, 1);
        }
    }

    [Fact]
    public void A_path_goes_round_a_wall_set_at_an_angle()
    {
        using var host = Host();
        Floor(host, -5, -3, 5, 3);
        // Turned by 45 degrees, the 4 m wall runs from about (-1.41, -1.41) to (1.41, 1.41) in x
        // and z, right across the straight line between the two points.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var wallCenter = new Vector3(0, 1.25f, 0);
        var wallSize = new Vector3(0.15f, 2.5f, 4f);
        Box(host, "Wall", wallCenter, wallSize).Transform.Rotation = rotation;
        host.Navigation.Bake();
        var path = new NavPath();

        Assert.True(host.Navigation.CalculatePath(new Vector3(-2.5f, 0, 1.5f), new Vector3(2.5f, 0, -1.5f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount >= 3);
        // The overload with a rotation carries each sample into the wall's own frame; an upright
        // box around the turned wall would reject good paths.
        for (int i = 0; i + 1 < path.CornerCount; i++)
            Assert.True(WalkClear(path[i], path[i + 1], wallCenter, rotation, wallSize, 0.2f), $"segment {i} grazes the wall");
    }

    [Fact]
    public void A_point_by_the_wall_samples_onto_the_mesh_at_least_an_agent_radius_away()
    {
        using var host = Host();
        TwoRooms(host);
        host.Navigation.Bake();

        Assert.True(host.Navigation.SamplePosition(new Vector3(-0.1f, 1f, -1f), 1f, out var onMesh));

        // The wall's face is at -0.075 and the mesh keeps another 0.3 away, so x may be at most
        // -0.375, with 0.001 for rounding.
        Assert.InRange(onMesh.X, -0.8f, -0.075f - 0.3f + 0.001f);
        Assert.Equal(0f, onMesh.Y, 3);
        // The point is 15 m from the floor's edge, far beyond the search distance of 1 m.
        Assert.False(host.Navigation.SamplePosition(new Vector3(-20, 0, 0), 1f, out _));
    }

    [Fact]
    public void Colliders_of_bodies_and_trigger_volumes_do_not_block_and_static_ones_do()
    {
        using var host = Host();
        Floor(host, -5, -3, 5, 3);
        // The crate and the volume below both reach across the full width of the floor, z from -3
        // to 3. If either one blocked, no straight path with two corners could exist.
        var crate = Box(host, "Crate", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 6));
        crate.AddComponent<RigidBody>();
        Box(host, "Volume", new Vector3(0, 1, 0), new Vector3(1, 2, 6)).GetComponent<BoxCollider>()!.IsTrigger = true;
        host.Navigation.Bake();
        var path = new NavPath();

        host.Navigation.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), path);
        Assert.Equal(2, path.CornerCount);

        // This box reaches from z = -3 to 2 and leaves a gap of 1 m, so the path stays complete
        // but has to bend. It counts only after the second bake.
        Box(host, "Cupboard", new Vector3(2, 0.5f, -0.5f), new Vector3(1, 1, 5));
        host.Navigation.Bake();
        host.Navigation.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount > 2, "the cupboard is in the way");
    }

    /// <summary>
    /// In these rows an area is passable when it is open, or when it is unlocked and agents can
    /// open it themselves.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> AreaCases => new()
    {
        // open, locked, agents can open, passable
        { false, false, true, true },   // a closed door: the agent opens it on its way
        { false, true, true, false },   // a locked door
        { true, false, true, true },    // an open door
        { false, false, false, false }, // the bookshelf before its puzzle
        { true, false, false, true },   // the bookshelf slid aside
    };

    [Theory]
    [MemberData(nameof(AreaCases))]
    public void A_closed_area_blocks_the_way_and_an_open_one_lets_through(bool open, bool locked, bool agentsCanOpen, bool passable)
    {
        using var host = Host();
        TwoRooms(host);
        var area = DoorArea(host);
        area.AgentsCanOpen = agentsCanOpen;
        area.Locked = locked;
        area.Open = open;
        host.Navigation.Bake();
        var path = new NavPath();

        // A blocked way still gives a path, up to the near side of the door, so the result is true
        // in all the cases.
        Assert.True(host.Navigation.CalculatePath(WestRoom, EastRoom, path));

        Assert.Equal(passable, area.Passable);
        Assert.Equal(passable ? NavPathStatus.Complete : NavPathStatus.Partial, path.Status);
        if (passable) Assert.Equal(EastRoom, path.End, new Vec3Comparer(0.01f));
        else Assert.True(path.End.X < 0, $"a blocked path ends on the near side, at {path.End}");
    }

    [Fact]
    public void Changing_an_area_after_the_bake_changes_the_paths()
    {
        using var host = Host();
        TwoRooms(host);
        var area = DoorArea(host);
        area.Locked = true;
        host.Navigation.Bake();
        var path = new NavPath();
        // Taken after the bake, so that a difference later can come only from the change to the
        // area.
        int version = host.Navigation.AreaVersion;

        host.Navigation.CalculatePath(WestRoom, EastRoom, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);

        area.Locked = false;
        // The version moves as soon as the area is unlocked, with no frame or bake between.
        Assert.NotEqual(version, host.Navigation.AreaVersion);
        host.Navigation.CalculatePath(WestRoom, EastRoom, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);

        version = host.Navigation.AreaVersion;
        area.Open = true; // still passable: nothing to re-plan
        Assert.Equal(version, host.Navigation.AreaVersion);
    }

    [Fact]
    public void The_same_way_asked_again_after_an_area_on_it_closes_goes_round_the_area()
    {
        using var host = Host();
        Floor(host, -5, -3, 5, 3);
        var block = host.CreateObject("Block");
        block.Transform.Position = new Vector3(0, 1.1f, 0);
        var area = block.AddComponent<NavigationArea>();
        area.Size = new Vector3(1, 2.2f, 1);
        area.AgentsCanOpen = false;
        area.Open = true;
        host.Navigation.Bake();
        var path = new NavPath();
        var from = new Vector3(-3, 0, 0);
        var to = new Vector3(3, 0, 0);

        host.Navigation.CalculatePath(from, to, path);
        // An open area leaves the straight line of 6 m untouched.
        Assert.Equal(6f, path.Length, 2);

        // the same start and end cells as before: only the area's flag tells the two ways apart
        area.Open = false;
        host.Navigation.CalculatePath(from, to, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Even a way hugging the sides of the 1 m area would be 2 * sqrt(2.5² + 0.5²) + 1, about
        // 6.10 m; the old straight path of 6 m would fail.
        Assert.True(path.Length > 6.1f, $"a way of {path.Length} m cannot have gone round the closed area");
    }

    [Fact]
    public void A_gap_with_a_baked_floor_is_crossed_only_once_its_area_opens()
    {
        using var host = Host();
        Floor(host, 0, 0, 4, 2);
        Floor(host, 5, 0, 9, 2);
        var gap = host.CreateObject("Gap");
        gap.Transform.Position = new Vector3(4.5f, 1, 1);
        var area = gap.AddComponent<NavigationArea>();
        // The gap runs from x = 4 to 5, and the area from 3.9 to 5.1, so it overlaps both floors
        // by 0.1.
        area.Size = new Vector3(1.2f, 2, 2);
        area.BakeFloor = true;
        area.AgentsCanOpen = false;
        // The only bake, done while the area is closed. The floor across the gap must already be
        // in the mesh here, because opening the area below is not followed by another bake.
        host.Navigation.Bake();
        var path = new NavPath();

        host.Navigation.CalculatePath(new Vector3(1, 0, 1), new Vector3(8, 0, 1), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.True(path.End.X < 4.5f);

        area.Open = true;
        host.Navigation.CalculatePath(new Vector3(1, 0, 1), new Vector3(8, 0, 1), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(8f, path.End.X, 2);
    }

    [Fact]
    public void A_destination_off_the_mesh_gives_a_path_to_the_nearest_point_on_it()
    {
        using var host = Host();
        Floor(host, -5, -3, 5, 3);
        host.Navigation.Bake();
        var path = new NavPath();

        Assert.True(host.Navigation.CalculatePath(new Vector3(0, 0, 0), new Vector3(30, 0, 0.5f), path));

        Assert.InRange(path.End.X, 4.4f, 5f);
        // The nearest point keeps the z of the target; only x is pulled back to the edge of the
        // mesh.
        Assert.Equal(0.5f, path.End.Z, 2);
    }

    [Fact]
    public void Without_a_mesh_or_from_far_off_it_there_is_no_path()
    {
        using var host = Host();
        var path = new NavPath();
        Assert.False(host.Navigation.CalculatePath(Vector3.Zero, Vector3.One, path));

        Floor(host, -5, -3, 5, 3);
        host.Navigation.Bake();
        // Unlike a destination, a start this far off the mesh is not moved onto it: the point is
        // 37 m beyond the edge at z = 3, and the call fails.
        Assert.False(host.Navigation.CalculatePath(new Vector3(0, 0, 40), Vector3.Zero, path));
        // A failed query leaves the path Invalid and empty, so its corners and End must not be
        // read.
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }
}
