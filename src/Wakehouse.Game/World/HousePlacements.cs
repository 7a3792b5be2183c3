using System.Numerics;

namespace Wakehouse.Game.World;

/// <summary>
/// Where the house's contents stand, on the cells of <see cref="FloorPlan"/>: move a door, a fixture or an
/// item by changing its line here. Columns and rows count cells of the plan (a half is the line between
/// two cells); heights are above the storey's floor.
/// </summary>
public static class HousePlacements
{
    // ---- doors (the doorways of the plan, the room each leaf swings into, its hinge end) ----

    public static readonly DoorPlacement[] Doors =
    [
        new("Bedroom-Hallway", "BedroomDoor", "Bedroom", Facing.North),
        new("Hallway-Kitchen", "KitchenDoor", "Kitchen", Facing.North, Degrees: DoorPlacement.QuarterTurn),
        new("Hallway-LivingRoom", "LivingRoomDoor", "LivingRoom", Facing.North),
        new("UtilityRoom-Hallway", "UtilityRoomDoor", "UtilityRoom", Facing.North),
        new("Basement-Hallway", "BasementDoor", "Hallway", Facing.North, Locked: true, AgentsCanOpen: false),
        new("Study-UpperHallway", "StudyDoor", "Study", Facing.North),
        new("SecondBedroom-UpperHallway", "SecondBedroomDoor", "SecondBedroom", Facing.South),
        new("AtticRoom-AtticCorridor", "AtticRoomDoor", "AtticRoom", Facing.East),
    ];

    /// <summary>The red exit: the front door, nailed shut and locked by the keypad.</summary>
    public static readonly DoorPlacement FrontDoor = new("Hallway-Porch", "FrontDoor", "Hallway", Facing.West, Locked: true, AgentsCanOpen: false);

    /// <summary>The yellow exit: the attic door onto the fire escape, never locked, out of reach until the gap is bridged.</summary>
    public static readonly DoorPlacement AtticDoor = new("AtticRoom-FireEscape", "FireEscapeDoor", "AtticRoom", Facing.North, AgentsCanOpen: false);

    // ---- the five fixtures ----

    public static readonly Spot FuseBox = new(0, 0.65f, 15.5f, 1.45f, Facing.East);
    public static readonly Spot Bookshelf = new(0, 30f, 21.5f, 0f, Facing.West);

    /// <summary>Where the bookshelf slides: out into the living room, then along the stair's wall.</summary>
    public static readonly Vector3 BookshelfAside = new(-0.4f, 0, 0);
    public static readonly Vector3 BookshelfAlong = new(0, 0, -1.0f);

    public static readonly Spot DoorPlanks = new(0, 15.5f, 22.3f, 0f, Facing.North);
    public static readonly Spot Safe = new(0, 25f, 12.1f, 0f, Facing.South);

    /// <summary>The middle of the attic gap ('g' on the upper plan) and its size in metres.</summary>
    public static readonly Spot AtticGap = new(1, 24.5f, 13f);
    public static readonly Vector2 AtticGapSize = new(1.0f, 1.5f);

    // ---- furniture ----

    public static readonly Spot HallwayTable = new(0, 12f, 9.5f, 0f, Facing.East);
    public static readonly Spot BedroomDresser = new(0, 5.5f, 10.05f, 0f, Facing.North);
    public static readonly Spot KitchenCounter = new(0, 27.5f, 1.1f, 0f, Facing.South);
    public static readonly Spot KitchenTable = new(0, 26.5f, 6.7f);
    public static readonly Spot Sofa = new(0, 24.5f, 21.6f, 0f, Facing.North);
    public static readonly Spot SideTable = new(0, 21.5f, 21.8f);
    public static readonly Spot UtilityShelves = new(0, 5.5f, 11.85f, 0f, Facing.South);
    public static readonly Spot VentDuct = new(0, 5.5f, 22.2f, 0f, Facing.North);
    public const float VentHeight = 0.5f;
    public static readonly Spot StudyDesk = new(1, 8.3f, 1.1f, 0f, Facing.South);
    public static readonly Spot StudyChair = new(1, 8.3f, 2.6f, 0f, Facing.North);
    public static readonly Spot UpperChest = new(1, 12.1f, 1.5f, 0f, Facing.East);
    public static readonly Spot Wardrobe = new(1, 4.5f, 12.1f, 0f, Facing.South);
    public static readonly Spot SecondBed = new(1, 4f, 19f, 0f, Facing.South);
    public static readonly Spot[] AtticCrates = [new(1, 28f, 2f), new(1, 30.5f, 8.5f), new(1, 23f, 3f)];

    /// <summary>The note with the keypad's code, on the study wall above the desk.</summary>
    public static readonly Spot CodeNote = new(1, 8.3f, 0.54f, 1.55f, Facing.South);

    /// <summary>Beside the front door, on the hallway side, where the keypad hangs.</summary>
    public static readonly Spot Keypad = new(0, 17.6f, 22.46f, 1.35f, Facing.North);

    // ---- the exits' volumes, as floor rectangles in metres ----

    public static readonly (Vector2 Min, Vector2 Max) Porch = (new(6.0f, 12.35f), new(10.0f, 14.0f));
    public static readonly (Vector2 Min, Vector2 Max) FireEscape = (new(17.3f, 1.0f), new(19.0f, 4.0f));

    // ---- where the items lie at the start (on the surface at the spot's height) ----

    /// <summary>Which of the kitchen counter's drawers holds the book (0 the westmost).</summary>
    public const int BookDrawer = 1;

    public static readonly Spot[] Bottles = [new(0, 24.3f, 1.3f, 0.9f), new(0, 25.0f, 1.0f, 0.9f), new(0, 31.2f, 1.2f, 0.9f)];
    public static readonly Spot Vegetable = new(0, 26.0f, 6.5f, 0.76f);

    /// <summary>The spots the red key may lie on; each run takes one at random.</summary>
    public static readonly Spot[] RedKeySpots =
    [
        new(0, 5.8f, 10.05f, 0.85f),
        new(0, 27.3f, 6.9f, 0.76f),
        new(0, 21.5f, 21.8f, 0.6f),
        new(0, 5.0f, 11.85f, 0.92f),
        new(1, 7.6f, 1.2f, 0.76f),
        new(1, 12.1f, 1.2f, 0.6f),
    ];
}
