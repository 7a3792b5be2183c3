namespace Wakehouse.Game.World;

/// <summary>
/// The house seen from above, one storey per plan, one character per half-metre cell. Columns run east
/// (+X), rows run south (+Z); row 0 is the north wall. Move a door or a window by moving its letter.
/// </summary>
/// <remarks>
/// Legend: '#' wall, 'W' window, 'D' doorway, 'R' the front door (red exit), 'Y' the attic door (yellow
/// exit), 'B' the basement door (a door set into a solid wall), '/' a staircase rising north, '_' the
/// stairwell's opening in the floor above, 'g' the gap in the attic corridor, ' ' nothing. A lowercase
/// letter is a room's floor: see <see cref="Rooms"/>.
/// </remarks>
public static class FloorPlan
{
    public const float Cell = 0.5f;
    public const float StoreyHeight = 3f;
    public const float WallHeight = 2.8f;
    public const float DoorHeight = 2.1f;
    public const float WindowSill = 0.9f;
    public const float WindowTop = 2.0f;

    public static readonly string[] Ground =
    [
        "###WWWW##################WWWW#####",
        "#bbbbbbbbbb#hhhhhhhhDkkkkkkkkkkkk#",
        "#bbbbbbbbbb#hhhhhhhhDkkkkkkkkkkkk#",
        "#bbbbbbbbbb#hhhhhhhh#kkkkkkkkkkkk#",
        "WbbbbbbbbbbDhhhhh#//#kkkkkkkkkkkkW",
        "WbbbbbbbbbbDhhhhh#//#kkkkkkkkkkkkW",
        "Wbbbbbbbbbb#hhhhh#//#kkkkkkkkkkkkW",
        "#bbbbbbbbbb#hhhhh#//#kkkkkkkkkkkkW",
        "#bbbbbbbbbb#hhhhh#//#kkkkkkkkkkkk#",
        "#bbbbbbbbbb#hhhhh#//#kkkkkkkkkkkk#",
        "#bbbbbbbbbb#hhhhh#//#kkkkkkkkkkkk#",
        "############hhhhh#//##############",
        "#uuuuuuuuuu#hhhhh#//#llllllllllll#",
        "#uuuuuuuuuu#hhhhh#//#lllllllll#//#",
        "#uuuuuuuuuu#hhhhh#//#lllllllll#//#",
        "#uuuuuuuuuuDhhhhh#//#lllllllll#//#",
        "#uuuuuuuuuuDhhhhhhhhDlllllllll#//#",
        "#uuuuuuuuuu#hhhhhhhhDlllllllll#//#",
        "#uuuuuuuuuu#hhhhhhhh#lllllllll#//#",
        "#uuuuuuuuuu#hhhhhhhh#lllllllll#//#",
        "#uuuuuuuuuuBhhhhhhhh#lllllllll#//#",
        "#uuuuuuuuuuBhhhhhhhh#llllllllllll#",
        "#uuuuuuuuuu#hhhhhhhh#llllllllllll#",
        "####WWW########RR######WWWW#######",
        "            pppppppp",
        "            pppppppp",
        "            pppppppp",
        "            pppppppp",
    ];

    public static readonly string[] Upper =
    [
        "###WWWW##################WWW######",
        "#ssssssssss#hhhhhhhh#aaaaaaaaaaaa#",
        "#ssssssssss#hhhhhhhh#aaaaaaaaaaaa#ffff",
        "#ssssssssss#hhhhhhhh#aaaaaaaaaaaa#ffff",
        "#ssssssssssDhhhhhh__#aaaaaaaaaaaaYffff",
        "#ssssssssssDhhhhhh__#aaaaaaaaaaaaYffff",
        "#ssssssssss#hhhhhh__#aaaaaaaaaaaa#ffff",
        "#ssssssssss#hhhhhh__#aaaaaaaaaaaaWffff",
        "#ssssssssss#hhhhhh__#aaaaaaaaaaaaW",
        "#ssssssssss#hhhhhh__#aaaaaaaaaaaa#",
        "#ssssssssss#hhhhhh__#aaaaaaaaaaaa#",
        "############hhhhhh__##DD##########",
        "#eeeeeeeeee#hhhhhh__#cccggccccccc#",
        "#eeeeeeeeeeDhhhhhh__#cccggccccc__#",
        "#eeeeeeeeeeDhhhhhh__#cccggccccc__#",
        "#eeeeeeeeee#hhhhhh__########ccc__#",
        "Weeeeeeeeee#########       #ccc__W",
        "Weeeeeeeeee#               #ccc__W",
        "Weeeeeeeeee#               #ccc__W",
        "#eeeeeeeeee#               #ccc__W",
        "#eeeeeeeeee#               #ccc__#",
        "#eeeeeeeeee#               #ccccc#",
        "#eeeeeeeeee#               #ccccc#",
        "####WWW#####               #######",
    ];

    public static IReadOnlyList<string[]> Storeys { get; } = [Ground, Upper];

    /// <summary>The rooms by their floor letter; a letter means a different room on each storey.</summary>
    public static readonly IReadOnlyDictionary<(int Storey, char Letter), Room> Rooms = new Dictionary<(int, char), Room>
    {
        [(0, 'b')] = new("Bedroom", RoomFloor.Floorboards),
        [(0, 'h')] = new("Hallway", RoomFloor.Floorboards),
        [(0, 'k')] = new("Kitchen", RoomFloor.Tiles),
        [(0, 'l')] = new("LivingRoom", RoomFloor.Wood),
        [(0, 'u')] = new("UtilityRoom", RoomFloor.Tiles),
        [(0, 'p')] = new("Porch", RoomFloor.Porch),
        [(1, 's')] = new("Study", RoomFloor.Wood),
        [(1, 'h')] = new("UpperHallway", RoomFloor.Floorboards),
        [(1, 'e')] = new("SecondBedroom", RoomFloor.Floorboards),
        [(1, 'c')] = new("AtticCorridor", RoomFloor.Attic),
        [(1, 'a')] = new("AtticRoom", RoomFloor.Attic),
        [(1, 'f')] = new("FireEscape", RoomFloor.Metal),
    };

    /// <summary>Cells outside the walls: they get brick, sky and no ceiling.</summary>
    public static bool IsOutdoors(int storey, char letter) => letter is 'p' or 'f' || (storey == 1 && letter == 'f');

    public static char At(string[] plan, int column, int row) =>
        row < 0 || row >= plan.Length || column < 0 || column >= plan[row].Length ? ' ' : plan[row][column];

    public static bool IsWallLike(char c) => c is '#' or 'W' or 'B';

    public static bool IsFloor(char c) => char.IsLower(c) || c is 'D' or 'R' or 'Y';
}

public enum RoomFloor
{
    Floorboards,
    Wood,
    Tiles,
    Attic,
    Porch,
    Metal,
}

public sealed record Room(string Name, RoomFloor Floor);
