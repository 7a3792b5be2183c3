/*
 * Furnishes a house that has already been built: hangs the doors, sets out furniture, fixtures and
 * exits, and lays the items where a player has to look for them. Build runs the whole sequence,
 * passing one FurnitureMaker and one root object down to its helpers and to DoorBuilder, Furniture
 * and Fixtures. Later steps use what earlier ones return, so the order matters: the fuse box takes
 * the dimmed lamp, the planks take the front door's locks, and several items take their places
 * from a drawer, the safe and the key spots. The result is a HouseContents that holds the doors,
 * fixtures, exits and items.
 */
using System.Numerics;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.World;

/// <summary>
/// Puts the contents into the built house, after <see cref="HousePlacements"/>: the doors in every doorway,
/// the furniture with its drawers, cupboards, wardrobe and vent, the five puzzle fixtures, the items, the
/// two exits with their locks and volumes, the red key's possible spots, and the note with the code.
/// </summary>
public static class ContentsBuilder
{
    public const string PlaceholderName = "PickablePlaceholder";
    public const string HallwayLampName = "HallwayLamp";

    /// <summary>Where the tutorial puts the red key, under the items' container: on the hallway table.</summary>
    public static readonly Vector3 TutorialRedKeyPosition = new(-18.65f, -4.466f, 7.876f);

    /// <summary>
    /// Sets both the hallway table's size and the container's height in PlaceItemsContainer, so a
    /// new value moves the tabletop and the tutorial's key together.
    /// </summary>
    public const float HallwayTableHeight = 0.8f;

    /// <summary>
    /// Needs the hallway lamp to be in the host already: DimHallwayLamp throws without it, by which
    /// time the doors have been hung.
    /// </summary>
    public static HouseContents Build(GameHost host, HouseLayout layout, HousePalette palette)
    {
        var kit = new FurnitureMaker(host, new ContentsPalette());
        var motion = new OpenableMotion();
        var root = host.CreateObject("ContentsBuilder");
        var openables = new List<OpenObject>();

        foreach (var placement in HousePlacements.Doors)
            openables.Add(DoorBuilder.Build(kit, motion, root, layout, placement));
        // Built apart from the list because the result names these two doors and the exit locks
        // need the front door itself. They still join the openables, so they can be looked up by
        // name like the others.
        var frontDoor = DoorBuilder.Build(kit, motion, root, layout, HousePlacements.FrontDoor);
        var atticDoor = DoorBuilder.Build(kit, motion, root, layout, HousePlacements.AtticDoor);
        openables.Add(frontDoor);
        openables.Add(atticDoor);

        var lamp = DimHallwayLamp(host);
        HangCorridorLampOverGap(host);
        var (drawers, cupboards) = FillRooms(kit, motion, root, palette);
        openables.AddRange(drawers);
        openables.AddRange(cupboards);
        var vent = Furniture.VentDuct(kit, motion, kit.Group(root, "VentDuct", HousePlacements.VentDuct), HousePlacements.VentHeight);
        openables.Add(vent);
        var wardrobe = Furniture.Wardrobe(kit, motion, kit.Group(root, "Wardrobe", HousePlacements.Wardrobe));
        openables.AddRange(wardrobe);
        openables.AddRange(Furniture.Desk(kit, motion, kit.Group(root, "StudyDesk", HousePlacements.StudyDesk), "Desk", 2));

        // The locks stand at the middle of the front doorway and must exist before the planks,
        // which receive them below. The puzzle count of 2 and the door are set here, on the
        // component that also becomes RedExitLocks.
        var locks = kit.Group(root, "FrontDoorLocks", layout.Doorway(HousePlacements.FrontDoor.Doorway).Center).AddComponent<ExitDoorPuzzle>();
        locks.numberOfPuzzlesForUnlock = 2;
        locks.door = frontDoor;

        // Takes the light and bulb that DimHallwayLamp has just darkened. The bulb may be null
        // when the lamp has no "Bulb" child.
        var fuseBox = Fixtures.FuseBox(kit, root, HousePlacements.FuseBox, lamp.Light, lamp.Bulb);
        var bookshelf = Fixtures.Bookshelf(kit, root, HousePlacements.Bookshelf, HousePlacements.BookshelfAside, HousePlacements.BookshelfAlong, out var opening);
        var planks = Fixtures.DoorPlanks(kit, root, HousePlacements.DoorPlanks, locks);
        var safe = Fixtures.Safe(kit, root, HousePlacements.Safe, out var safeDoor, out var insideSafe);
        var gap = Fixtures.AtticGap(kit, root, HousePlacements.AtticGap, HousePlacements.AtticGapSize, out var bridge);

        var placeholder = PlaceItemsContainer(kit, root);
        var spots = RedKeySpots(kit, root);
        var furnished = new HouseContents
        {
            Root = root,
            PickablePlaceholder = placeholder,
            FuseBox = fuseBox,
            Bookshelf = bookshelf,
            DoorPlanks = planks,
            Safe = safe,
            AtticGap = gap,
            HiddenStairOpening = opening,
            GapBridge = bridge,
            SafeDoor = safeDoor,
            FrontDoor = frontDoor,
            AtticDoor = atticDoor,
            RedExitLocks = locks,
            RedExit = Exit(kit, root, "RedExit", ExitDoorTypes.RedDoor, HousePlacements.Porch, 0),
            YellowExit = Exit(kit, root, "YellowExit", ExitDoorTypes.YellowDoor, HousePlacements.FireEscape, 1),
            CodeNote = CodeNote(kit, root),
            RedKeySpots = spots,
            HallwayLamp = lamp.Light,
        };
        // Filed under the scene object's name, so two openables that share a name would compete
        // for one entry. Keep the names distinct when adding furniture.
        foreach (var o in openables) furnished.Openables[o.Name] = o;

        // BookDrawer is an index into the kitchen counter's drawers, the list FillRooms returns.
        // The desk's openables go straight into the common list and do not shift it.
        var book = drawers[HousePlacements.BookDrawer].SceneObject;
        AddItem(furnished, kit, placeholder, Items.Tape, insideSafe + new Vector3(0.06f, 0, 0.02f), Quaternion.Identity);
        // The drawer's rotation comes first, so the small turn of 8 is taken within the drawer and
        // the book follows whichever way the counter faces.
        AddItem(furnished, kit, placeholder, Items.Book, DrawerFloor(book, 0.17f), book.Transform.Rotation * FurnitureMaker.Euler(0, 8, 0));
        var duct = HousePlacements.VentDuct;
        AddItem(furnished, kit, placeholder, Items.Crowbar, duct.Position + new Vector3(0, HousePlacements.VentHeight + 0.02f, 0), duct.Rotation * FurnitureMaker.Euler(0, 4, 0));
        // The plank stands on end: the quarter turn about X points its Z axis upwards. Its centre
        // is therefore half of PlankSize.Z above the 0.12 base, and it is passed as centred
        // because AddItem would add half of Size.Y, the wrong axis here. The offset is rotated
        // with the wardrobe so that it stays inside when the wardrobe is turned.
        var inWardrobe = HousePlacements.Wardrobe.Position + Vector3.Transform(new Vector3(0.1f, 0.12f + ItemLooks.PlankSize.Z / 2, -0.12f), HousePlacements.Wardrobe.Rotation);
        AddItem(furnished, kit, placeholder, Items.Plank, inWardrobe, HousePlacements.Wardrobe.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2), centred: true);
        // The spots already include half the key's height, so centred stops AddItem from raising
        // it twice. The key is built at the first spot, and RandomSpawn receives the whole array
        // of candidates.
        var key = AddItem(furnished, kit, placeholder, Items.RedKey, spots[0].Position, FurnitureMaker.Euler(0, 35, 0), centred: true);
        key.SceneObject.AddComponent<RandomSpawn>().posiblePositions = spots;
        var bottles = new[] { Items.Bottle, Items.GreenBottle, Items.BrownBottle };
        // Bottles pair with HousePlacements.Bottles by index, so that array needs at least three
        // entries. The turns come out as 0, 50 and 100, so the bottles do not face alike.
        for (int i = 0; i < bottles.Length; i++)
            AddItem(furnished, kit, placeholder, bottles[i], HousePlacements.Bottles[i].Position, FurnitureMaker.Euler(0, i * 50, 0));
        AddItem(furnished, kit, placeholder, Items.Vegetable, HousePlacements.Vegetable.Position, FurnitureMaker.Euler(0, 20, 0));
        return furnished;
    }

    // ---- rooms ----

    private static (List<OpenObject> Drawers, List<OpenObject> Cupboards) FillRooms(FurnitureMaker kit, OpenableMotion motion, SceneObject root, HousePalette palette)
    {
        // Two palettes are in play: p holds the contents' materials, while the hallway table takes
        // its wood from the house's own palette.
        var p = kit.Palette;
        Furniture.Table(kit, kit.Group(root, "HallwayTable", HousePlacements.HallwayTable), new Vector3(0.9f, HallwayTableHeight, 0.45f), palette.Wood);
        Furniture.Block(kit, kit.Group(root, "Dresser", HousePlacements.BedroomDresser), "Dresser", new Vector3(1.0f, 0.85f, 0.45f), p.DarkWood);

        var (kitchenDrawers, kitchenCupboards) = Furniture.Counter(kit, motion, kit.Group(root, "KitchenCounter", HousePlacements.KitchenCounter), 4);
        var table = HousePlacements.KitchenTable;
        Furniture.Table(kit, kit.Group(root, "KitchenTable", table), new Vector3(1.2f, 0.76f, 0.8f), p.PaleWood);
        // The chairs are offset from the table's position along the world's axes, not the table's,
        // so turning the table does not carry them round. With a top 1.2 by 0.8, the offsets of
        // 0.75 and 0.9 put their origins beyond its edges.
        Furniture.Chair(kit, kit.Group(root, "KitchenChair", table.Position + new Vector3(0, 0, 0.75f), Quaternion.Identity));
        Furniture.Chair(kit, kit.Group(root, "KitchenChair", table.Position + new Vector3(-0.9f, 0, 0), FurnitureMaker.Euler(0, -90, 0)));

        Furniture.Sofa(kit, kit.Group(root, "Sofa", HousePlacements.Sofa));
        Furniture.Table(kit, kit.Group(root, "SideTable", HousePlacements.SideTable), new Vector3(0.5f, 0.6f, 0.5f), p.DarkWood);
        Furniture.Shelves(kit, kit.Group(root, "UtilityShelves", HousePlacements.UtilityShelves), new Vector3(1.2f, 1.8f, 0.35f), [0.45f, 0.92f, 1.4f, 1.78f], p.PaintedWood);

        Furniture.Chair(kit, kit.Group(root, "StudyChair", HousePlacements.StudyChair));
        Furniture.Block(kit, kit.Group(root, "Chest", HousePlacements.UpperChest), "Chest", new Vector3(0.8f, 0.6f, 0.5f), p.DarkWood);
        Furniture.Bed(kit, kit.Group(root, "SecondBed", HousePlacements.SecondBed));
        for (int i = 0; i < HousePlacements.AtticCrates.Length; i++)
            Furniture.Block(kit, kit.Group(root, "Crate", HousePlacements.AtticCrates[i].Position, FurnitureMaker.Euler(0, i * 27, 0)), "Crate", new Vector3(0.6f, 0.55f, 0.6f), p.PaleWood);

        return (new List<OpenObject>(kitchenDrawers), new List<OpenObject>(kitchenCupboards));
    }

    /// <summary>The hallway lamp gives only a faint glow until the fuse box is mended.</summary>
    private static (Light Light, MeshRenderer? Bulb) DimHallwayLamp(GameHost host)
    {
        // Fails at once when the lamp is missing, since the fuse box puzzle needs a light to work
        // on. The corridor lamp below is optional by contrast.
        var lampObj = host.Find(HallwayLampName) ?? throw new InvalidOperationException("the house has no hallway lamp");
        var light = lampObj.GetComponent<Light>()!;
        light.Intensity = Fixtures.HallwayLampDark;
        var bulb = lampObj.FindChild("Bulb")?.GetComponent<MeshRenderer>();
        // Switches the glow off by keyword and leaves the emission colour in place, so enabling
        // the keyword again is enough to bring it back.
        bulb?.Material.DisableKeyword(Material.EmissionKeyword);
        return (light, bulb);
    }

    /// <summary>
    /// The attic corridor bends round the stairwell, so the middle of its bounds lies outside it; its lamp
    /// hangs near the gap instead, where the player has to see what bars the way.
    /// </summary>
    private static void HangCorridorLampOverGap(GameHost host)
    {
        var lamp = host.Find("AtticCorridorLamp");
        if (lamp == null) return;
        var gap = HousePlacements.AtticGap.Position;
        // Moves the lamp across the ceiling only: X and Z come from the gap, and the height it was
        // hung at is kept.
        lamp.Transform.Position = new Vector3(gap.X + 1.5f, lamp.Transform.Position.Y, gap.Z);
    }

    // ---- exits and the note ----

    private static ExitTrigger Exit(FurnitureMaker kit, SceneObject root, string name, ExitDoorTypes type, (Vector2 Min, Vector2 Max) area, int storey)
    {
        // Storey 0 has its floor at 0 and storey 1 at StoreyHeight. The volume is 2.2 high and
        // centred 1.1 above that floor, so it reaches from the floor to 2.2 over it. The area's Y
        // components are world Z.
        float floor = storey * FloorPlan.StoreyHeight;
        var centre = new Vector3((area.Min.X + area.Max.X) / 2, floor + 1.1f, (area.Min.Y + area.Max.Y) / 2);
        var obj = kit.Group(root, name, centre);
        var volume = obj.AddComponent<BoxCollider>();
        // A trigger reports what enters it without blocking the way out.
        volume.IsTrigger = true;
        volume.Size = new Vector3(area.Max.X - area.Min.X, 2.2f, area.Max.Y - area.Min.Y);
        var exit = obj.AddComponent<ExitTrigger>();
        exit.exitDoorType = type;
        return exit;
    }

    /// <summary>
    /// Builds the pinned paper and returns its text component with no text set. The code has to be
    /// written to it through HouseContents.CodeNote.
    /// </summary>
    private static WorldText CodeNote(FurnitureMaker kit, SceneObject root)
    {
        var note = kit.Group(root, "CodeNote", HousePlacements.CodeNote);
        // The layers are stacked by depth: the paper ends at 0.0055 (0.003 plus half of 0.005) and
        // the writing sits at 0.008, so the two surfaces do not flicker through each other. Making
        // the paper thicker means moving the card too.
        kit.Box(note, "Paper", new Vector3(0, 0, 0.003f), new Vector3(0.38f, 0.34f, 0.005f), kit.Palette.Paper, solid: false);
        kit.Box(note, "Pin", new Vector3(0, 0.15f, 0.008f), new Vector3(0.015f), kit.Palette.RedLamp, solid: false, mesh: PrimitiveMesh.Sphere);
        // the card reads from the side its forward axis points to: turned round, that is the room
        var card = kit.Group(note, "Code", new Vector3(0, -0.01f, 0.008f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var text = card.AddComponent<WorldText>();
        text.LineHeight = 0.085f;
        text.MaxWidth = 0.36f;
        text.Color = Color.FromHex("#2a1a12");
        return text;
    }

    // ---- items ----

    /// <summary>
    /// The container every item starts in and is dropped into. It stands where the tutorial's fixed place
    /// for the red key, taken under it, falls on the hallway table.
    /// </summary>
    private static SceneObject PlaceItemsContainer(FurnitureMaker kit, SceneObject root)
    {
        // This is where the key's centre belongs: the tabletop plus half the key's height.
        // Subtracting the tutorial position gives the container's place, so container plus
        // TutorialRedKeyPosition lands exactly here. On X, for example, the container stands 18.65
        // beyond the table, and adding -18.65 returns to it.
        var table = HousePlacements.HallwayTable.Position + new Vector3(0, HallwayTableHeight + ItemLooks.KeySize.Y / 2, 0);
        return kit.Group(root, PlaceholderName, table - TutorialRedKeyPosition);
    }

    /// <summary>
    /// Makes one empty marker per placement, named from RedKeySpot1 upwards. Each is raised by half
    /// the key's height, so its position is the key's centre and not the surface under it.
    /// </summary>
    private static Transform[] RedKeySpots(FurnitureMaker kit, SceneObject root)
    {
        var spots = HousePlacements.RedKeySpots;
        var result = new Transform[spots.Length];
        for (int i = 0; i < spots.Length; i++)
            result[i] = kit.Group(root, "RedKeySpot" + (i + 1), spots[i].Position + new Vector3(0, ItemLooks.KeySize.Y / 2, 0)).Transform;
        return result;
    }

    /// <summary>
    /// Builds an item and files it under its name. Unless centred is set, position is the surface
    /// the item rests on and the centre goes half of Size.Y above it: an item 0.1 high on a surface
    /// at 1.0 is centred at 1.05. That lift ignores rotation, so an item tipped on its side or end
    /// must work out its own centre and pass centred.
    /// </summary>
    private static PickableObject AddItem(HouseContents house, FurnitureMaker kit, SceneObject container, ItemPlacement item, Vector3 position,
        Quaternion rotation, bool centred = false)
    {
        var at = centred ? position : position + new Vector3(0, item.Size.Y / 2, 0);
        var pickable = ItemBuilder.Build(kit, container, item, at, rotation);
        house.Items[item.Name] = pickable;
        return pickable;
    }

    /// <summary>A point on a drawer's floor, <paramref name="fromFront"/> back from its front, in the world.</summary>
    private static Vector3 DrawerFloor(SceneObject drawer, float fromFront)
    {
        // The drawer must have a child named "Bottom". Its world scale gives the board's
        // thickness, and half of that above its centre is the surface things lie on. X and Z come
        // from the drawer's own origin, which marks its front, and the step back follows the
        // drawer's -Z.
        var bottom = drawer.FindChild("Bottom")!.Transform;
        var top = bottom.Position + new Vector3(0, bottom.LossyScale.Y / 2, 0);
        var back = drawer.Transform.TransformDirection(-Vector3.UnitZ);
        var front = drawer.Transform.Position;
        return new Vector3(front.X, top.Y, front.Z) + back * fromFront;
    }
}
