using System.Numerics;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Enemies;

/// <summary>
/// The patrol points both enemies walk between, in the rooms of both storeys that they can reach without
/// a solved puzzle. Each is a named empty object; only its position counts.
/// </summary>
public static class PatrolRoute
{
    public const string RootName = "PatrolPoints";

    /// <summary>
    /// The room and the point's offset from the room's middle (metres east, metres south). The bedroom
    /// where the player wakes has none, and the hallway's points keep clear of its door: in a house this
    /// small a patrol past there would reach a player who cannot move yet. They come in when they hunt.
    /// </summary>
    private static readonly (string Room, float East, float South)[] Points =
    [
        ("Hallway", 0f, 0.5f),
        ("Hallway", 0f, 4.2f),
        ("Kitchen", 1.5f, 0f),
        ("LivingRoom", -1f, 0.5f),
        ("UtilityRoom", 0.5f, 0f),
        ("UpperHallway", -1f, -2f),
        ("Study", 0.5f, 0.5f),
        ("SecondBedroom", 0.5f, -0.5f),
    ];

    public static SceneObject[] Build(GameHost host, HouseLayout layout)
    {
        var root = host.CreateObject(RootName);
        var result = new SceneObject[Points.Length];
        for (int i = 0; i < Points.Length; i++)
        {
            var (room, east, south) = Points[i];
            var point = host.CreateObject(room + "Point", root);
            point.Transform.LocalPosition = layout.Room(room).Center + new Vector3(east, 0, south);
            result[i] = point;
        }
        return result;
    }
}
