using System.Numerics;

namespace Wakehouse.Game.World;

/// <summary>The room a point of the house stands in, by the floor plan.</summary>
public static class HouseRooms
{
    /// <summary>The room's name, "Stairs" on a flight, "Doorway" in an opening, "Outside" off the plan.</summary>
    public static string NameAt(Vector3 point)
    {
        int storey = point.Y > FloorPlan.StoreyHeight * 0.75f ? 1 : 0;
        var plan = FloorPlan.Storeys[storey];
        char c = FloorPlan.At(plan, (int)MathF.Floor(point.X / FloorPlan.Cell), (int)MathF.Floor(point.Z / FloorPlan.Cell));
        if (FloorPlan.Rooms.TryGetValue((storey, c), out var room)) return room.Name;
        return c switch
        {
            '/' or '_' => "Stairs",
            'D' or 'R' or 'Y' or 'B' => "Doorway",
            _ => "Outside",
        };
    }
}
