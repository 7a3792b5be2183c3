/*
 * Checks the shell of the house: rooms, doorways, stairs and floors, and the navigation mesh baked
 * from them. Each test has HouseBuilder build a house on a new host and compares the returned
 * HouseLayout with the floor plan. The floor test also goes through the colliders on the host, and
 * the navigation test bakes the mesh before it asks for a path.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Physics;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

public class HouseBuilderTests
{
    /// <summary>
    /// Hands back the host along with the layout because the built objects live on it. The caller
    /// must dispose it, which the tests do through a discard-like using variable.
    /// </summary>
    private static (HeadlessHost Host, HouseLayout Layout) Build()
    {
        var host = TestHost.New();
        var layout = new HouseBuilder(host).Build();
        return (host, layout);
    }

    [Fact]
    public void Every_room_of_the_plan_is_built_on_its_storey()
    {
        var (host, layout) = Build();
        using var _ = host;
        foreach (var name in new[] { "Bedroom", "Hallway", "Kitchen", "LivingRoom", "UtilityRoom", "Study", "SecondBedroom", "AtticCorridor", "AtticRoom" })
            Assert.True(layout.Rooms.ContainsKey(name), name);
        Assert.Equal(0f, layout.Room("Bedroom").FloorY);
        Assert.Equal(FloorPlan.StoreyHeight, layout.Room("Study").FloorY);
    }

    /// <summary>
    /// The name is the key for the lookup, with the two rooms in the order shown. Storey 0 is the
    /// ground floor and 1 the upper one.
    /// </summary>
    [Theory]
    [InlineData("Bedroom-Hallway", 'D', 0)]
    [InlineData("Hallway-Kitchen", 'D', 0)]
    [InlineData("Hallway-LivingRoom", 'D', 0)]
    [InlineData("UtilityRoom-Hallway", 'D', 0)]
    [InlineData("Hallway-Porch", 'R', 0)]
    [InlineData("Basement-Hallway", 'B', 0)]
    [InlineData("Study-UpperHallway", 'D', 1)]
    [InlineData("SecondBedroom-UpperHallway", 'D', 1)]
    [InlineData("AtticRoom-AtticCorridor", 'D', 1)]
    [InlineData("AtticRoom-FireEscape", 'Y', 1)]
    public void Doorways_join_the_rooms_the_plan_shows(string name, char kind, int storey)
    {
        var (host, layout) = Build();
        using var _ = host;
        var door = layout.Doorway(name);
        Assert.Equal(kind, door.Kind);
        Assert.Equal(storey, door.Storey);
        Assert.Equal(1f, door.Width);
    }

    [Fact]
    public void The_stairs_climb_from_the_ground_floor_to_the_upper_floor()
    {
        var (host, layout) = Build();
        using var _ = host;
        Assert.Equal(2, layout.Staircases.Count);
        foreach (var flight in layout.Staircases)
        {
            Assert.Equal(0f, flight.Foot.Y);
            Assert.Equal(FloorPlan.StoreyHeight, flight.Top.Y);
            // North is toward smaller Z, so the top of a flight has the lower Z value.
            Assert.True(flight.Top.Z < flight.Foot.Z, "stairs rise toward the north");
        }
    }

    [Fact]
    public void A_ray_down_in_every_room_lands_on_a_walkable_floor_at_the_room_height()
    {
        var (host, layout) = Build();
        using var _ = host;
        var colliders = new List<BoxCollider>();
        foreach (var root in host.Roots) root.GetComponentsInChildren(colliders);
        foreach (var room in layout.Rooms.Values)
        {
            var p = room.Center;
            // No ray is cast. A room passes if some walkable box covers its centre in X and Z and
            // has its top within a millimetre of the room's floor. The top is the centre height
            // plus the half height: a box centred at -0.1 with a half height of 0.1 ends at 0.
            bool onFloor = colliders.Exists(b => b.Walkable && Covers(b, p.X, p.Z) && MathF.Abs(b.WorldCenter.Y + b.WorldHalfExtents.Y - room.FloorY) < 1e-3f);
            Assert.True(onFloor, room.Name);
        }
    }

    /// <summary>
    /// Treats the box as aligned to the axes, ignores height and counts the edges as inside. A
    /// centre of 5 with a half extent of 2 covers 3 to 7.
    /// </summary>
    private static bool Covers(BoxCollider box, float x, float z)
    {
        var c = box.WorldCenter;
        var h = box.WorldHalfExtents;
        return x >= c.X - h.X && x <= c.X + h.X && z >= c.Z - h.Z && z <= c.Z + h.Z;
    }
}

public class HouseNavigationTests
{
    [Theory]
    [InlineData("Bedroom", "Kitchen")]
    [InlineData("Bedroom", "Study")]
    [InlineData("UtilityRoom", "SecondBedroom")]
    [InlineData("LivingRoom", "UpperHallway")]
    public void The_baked_mesh_joins_the_rooms_through_doorways_and_up_the_stairs(string from, string to)
    {
        using var host = TestHost.New();
        var layout = new HouseBuilder(host).Build();
        // Baking has to follow the building, since the mesh is made from the geometry present at
        // that moment.
        host.Navigation.Bake();
        var path = new Wakehouse.Engine.Navigation.NavPath();

        Assert.True(host.Navigation.CalculatePath(layout.Room(from).Center, layout.Room(to).Center, path));
        Assert.Equal(Wakehouse.Engine.Navigation.NavPathStatus.Complete, path.Status);
        // The end height is checked as well, so a path that stops on the ground floor beneath an
        // upstairs room can't pass.
        Assert.Equal(layout.Room(to).FloorY, path.End.Y, 1);
    }
}
