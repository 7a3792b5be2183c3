using System.Numerics;

namespace Wakehouse.Game.World;

/// <summary>Where things are in the built house, for the code that furnishes it and for tests.</summary>
public sealed class HouseLayout
{
    public Dictionary<string, RoomArea> Rooms { get; } = new(StringComparer.Ordinal);
    public List<Doorway> Doorways { get; } = new();
    public List<Staircase> Staircases { get; } = new();
    public List<Vector3> Windows { get; } = new();

    public RoomArea Room(string name) => Rooms.TryGetValue(name, out var r) ? r : throw new KeyNotFoundException($"the house has no room '{name}'");

    public Doorway Doorway(string name)
    {
        foreach (var d in Doorways) if (d.Name == name) return d;
        throw new KeyNotFoundException($"the house has no doorway '{name}'");
    }
}

/// <summary>A room's floor rectangle in world space (its bounding box over its cells) and its floor height.</summary>
public sealed record RoomArea(string Name, int Storey, Vector2 Min, Vector2 Max, float FloorY)
{
    public Vector3 Center => new((Min.X + Max.X) / 2, FloorY, (Min.Y + Max.Y) / 2);
    public Vector2 Size => Max - Min;

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Y && p.Z <= Max.Y
        && p.Y >= FloorY - 0.5f && p.Y < FloorY + FloorPlan.StoreyHeight - 0.2f;
}

/// <summary>
/// An opening in a wall. <see cref="Kind"/> is the plan's letter ('D' doorway, 'R' front door, 'Y' attic
/// door, 'B' basement door). A doorway in a wall running north-south has <see cref="AcrossX"/> set: one
/// passes through it along X.
/// </summary>
public sealed record Doorway(string Name, char Kind, int Storey, Vector3 Center, float Width, bool AcrossX);

/// <summary>A flight of steps from <see cref="Foot"/> (lowest, south) to <see cref="Top"/> (highest, north).</summary>
public sealed record Staircase(Vector3 Foot, Vector3 Top, Vector2 Min, Vector2 Max);
