/*
 * Assembles furniture out of boxes whose measures are worked out from a few outer sizes. The
 * caller passes a group that fixes place and rotation, and the methods add parts in its local
 * space, with y 0 as the floor and the open side at +Z. Moving parts are delegated to Openables,
 * and the resulting OpenObjects go back to the caller; plain pieces return nothing. Boxes are
 * solid unless a call says otherwise, so the parts marked solid: false are there for looks alone.
 */
using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.World;

/// <summary>
/// The house's furniture, each piece built about its own origin on the floor with its front toward +Z,
/// and placed by the caller's group. Pieces that hold an openable return it.
/// </summary>
internal static class Furniture
{
    /// <summary>
    /// Thickness of the thin boards. Backs are moved in by half of it, so their outer face stays
    /// flush with the furniture's depth.
    /// </summary>
    private const float Panel = 0.02f;

    /// <summary>A kitchen counter of one-metre units, each a drawer over a cupboard.</summary>
    public static (OpenObject[] Drawers, OpenObject[] Cupboards) Counter(FurnitureMaker kit, OpenableMotion motion, SceneObject at, int units)
    {
        // Units are one metre wide, so the count is also the length, centred on the group. The
        // arrays returned have one entry per unit, left to right; zero units gives empty arrays.
        var p = kit.Palette;
        float length = units, depth = 0.6f, height = 0.9f, front = depth / 2;
        // Spans z -0.3 to 0.32: flush with the wall behind, with a lip of 0.02 over the front.
        kit.Box(at, "Worktop", new Vector3(0, height - 0.02f, 0.01f), new Vector3(length + 0.04f, 0.04f, depth + 0.02f), p.Worktop);
        // Spans z -0.3 to 0.24, which leaves a toe recess of 0.06 under the front.
        kit.Box(at, "Plinth", new Vector3(0, 0.04f, -0.03f), new Vector3(length, 0.08f, depth - 0.06f), p.DarkWood);
        kit.Box(at, "Back", new Vector3(0, height / 2, -front + Panel / 2), new Vector3(length, height - 0.04f, Panel), p.PaintedWood);
        kit.Box(at, "Floor", new Vector3(0, 0.09f, 0), new Vector3(length, Panel, depth - 0.04f), p.PaleWood);
        kit.Box(at, "Rail", new Vector3(0, 0.6f, 0), new Vector3(length, Panel, depth - 0.04f), p.PaintedWood);
        // One more divider than units, since both ends need one: three units give x -1.5, -0.5,
        // 0.5 and 1.5.
        for (int i = 0; i <= units; i++)
            kit.Box(at, "Divider", new Vector3(-length / 2 + i, height / 2, 0), new Vector3(Panel, height - 0.04f, depth), p.PaintedWood);

        var drawers = new OpenObject[units];
        var cupboards = new OpenObject[units];
        for (int i = 0; i < units; i++)
        {
            // The middle of the unit: -1, 0 and 1 for three units. Object names count from 1,
            // while the arrays count from 0.
            float x = -length / 2 + i + 0.5f;
            drawers[i] = Openables.Drawer(kit, motion, at, "KitchenDrawer" + (i + 1), new Vector3(x, 0.745f, front), new Vector2(0.94f, 0.25f), 0.5f, 0.36f);
            // Placed by its hinge edge, 0.48 left of the middle, and reaching along +X. Its 0.49
            // height about y 0.345 fills the space from the floor board's top at 0.1 to the rail's
            // underside at 0.59.
            cupboards[i] = Openables.Leaf(kit, motion, at, "KitchenCupboard" + (i + 1), new Vector3(x - 0.48f, 0.345f, front + 0.015f),
                Vector3.UnitX, Vector3.UnitZ, new Vector3(0.95f, 0.49f, 0.025f), 100f, OpenType.woodDrawerType, p.PaintedWood);
        }
        return (drawers, cupboards);
    }

    /// <summary>A writing desk with a row of drawers under its top.</summary>
    public static OpenObject[] Desk(FurnitureMaker kit, OpenableMotion motion, SceneObject at, string name, int drawerCount)
    {
        var p = kit.Palette;
        float width = 1.4f, depth = 0.6f, height = 0.76f;
        kit.Box(at, "DeskTop", new Vector3(0, height - 0.02f, 0), new Vector3(width, 0.04f, depth), p.DarkWood);
        // Covers only the band from 0.56 to 0.72 behind the drawers; below it the desk is open for
        // the knees.
        kit.Box(at, "DeskBack", new Vector3(0, height - 0.12f, -depth / 2 + Panel / 2), new Vector3(width, 0.16f, Panel), p.DarkWood);
        kit.Box(at, "DrawerShelf", new Vector3(0, height - 0.22f, 0), new Vector3(width, Panel, depth - 0.04f), p.DarkWood);
        foreach (float s in new[] { -1f, 1f })
            kit.Box(at, "DeskSide", new Vector3(s * (width / 2 - 0.02f), height / 2, 0), new Vector3(0.04f, height - 0.04f, depth), p.DarkWood);
        // The width between the two 0.04 sides, shared equally. Three drawers get 0.44 each, with
        // centres at -0.44, 0 and 0.44 and fronts 0.02 narrower. A count of zero gives infinity
        // without throwing, and the loop that would use it does not run.
        float slot = (width - 0.08f) / drawerCount;
        var drawers = new OpenObject[drawerCount];
        for (int i = 0; i < drawerCount; i++)
        {
            float x = -width / 2 + 0.04f + slot * (i + 0.5f);
            drawers[i] = Openables.Drawer(kit, motion, at, name + "Drawer" + (i + 1), new Vector3(x, height - 0.12f, depth / 2),
                new Vector2(slot - 0.02f, 0.15f), 0.5f, 0.32f);
        }
        return drawers;
    }

    /// <summary>A tall wardrobe with two wooden doors hinged at its outer edges.</summary>
    public static OpenObject[] Wardrobe(FurnitureMaker kit, OpenableMotion motion, SceneObject at)
    {
        var p = kit.Palette;
        float width = 1.2f, depth = 0.6f, height = 2.0f, front = depth / 2;
        kit.Box(at, "Back", new Vector3(0, height / 2, -front + Panel / 2), new Vector3(width, height, Panel), p.DarkWood);
        kit.Box(at, "Top", new Vector3(0, height - 0.02f, 0), new Vector3(width, 0.04f, depth), p.DarkWood);
        kit.Box(at, "Bottom", new Vector3(0, 0.06f, 0), new Vector3(width, 0.12f, depth), p.DarkWood);
        foreach (float s in new[] { -1f, 1f })
            kit.Box(at, "Side", new Vector3(s * (width / 2 - 0.02f), height / 2, 0), new Vector3(0.04f, height, depth), p.DarkWood);
        kit.Box(at, "Rod", new Vector3(0, height - 0.25f, 0), new Vector3(width - 0.08f, 0.025f, 0.025f), p.Metal, solid: false, mesh: PrimitiveMesh.Cylinder,
            rotation: FurnitureMaker.Euler(0, 0, 90));
        // Hinged at x ±0.57 and 0.57 wide, the two leaves meet exactly in the middle. Their 1.8
        // height starts at 0.12, level with the top of the bottom board.
        float leaf = width / 2 - 0.03f, leafHeight = height - 0.2f;
        var left = Openables.Leaf(kit, motion, at, "WardrobeDoorLeft", new Vector3(-width / 2 + 0.03f, height / 2 + 0.02f, front + 0.015f),
            Vector3.UnitX, Vector3.UnitZ, new Vector3(leaf, leafHeight, 0.025f), 100f, OpenType.woodDrawerType, p.DoorWood);
        // Mirror image of the left leaf: the hinge is at the right edge and the leaf reaches along
        // -X, while the opening direction stays +Z.
        var right = Openables.Leaf(kit, motion, at, "WardrobeDoorRight", new Vector3(width / 2 - 0.03f, height / 2 + 0.02f, front + 0.015f),
            -Vector3.UnitX, Vector3.UnitZ, new Vector3(leaf, leafHeight, 0.025f), 100f, OpenType.woodDrawerType, p.DoorWood);
        // Left first, then right; callers that index the array rely on this order.
        return [left, right];
    }

    /// <summary>A duct box on the wall behind a hinged grill; what lies in it is hidden until the grill is down.</summary>
    public static OpenObject VentDuct(FurnitureMaker kit, OpenableMotion motion, SceneObject at, float bottom)
    {
        // The group stands on the floor and bottom lifts the duct, which takes up the 0.36 above
        // it. No board closes the front, so the grill alone hides the contents.
        var p = kit.Palette;
        float width = 0.8f, height = 0.36f, depth = 0.3f, front = depth / 2;
        kit.Box(at, "DuctBottom", new Vector3(0, bottom + 0.01f, 0), new Vector3(width, Panel, depth), p.DarkMetal);
        kit.Box(at, "DuctTop", new Vector3(0, bottom + height - 0.01f, 0), new Vector3(width, Panel, depth), p.DarkMetal);
        kit.Box(at, "DuctBack", new Vector3(0, bottom + height / 2, -front + 0.01f), new Vector3(width, height, Panel), p.Void);
        foreach (float s in new[] { -1f, 1f })
            kit.Box(at, "DuctSide", new Vector3(s * (width / 2 - 0.01f), bottom + height / 2, 0), new Vector3(Panel, height, depth), p.DarkMetal);
        // Placed at the duct's lower edge, not its middle, since the grill folds down from there.
        return Openables.Grill(kit, motion, at, "VentGrill", new Vector3(0, bottom, front + 0.015f), new Vector2(width - 0.02f, height - 0.02f));
    }

    /// <summary>
    /// The size is the outer one, so things placed at size.Y stand on the top. The legs stop 0.04
    /// lower, under the board: a height of 0.75 gives legs of 0.71.
    /// </summary>
    public static void Table(FurnitureMaker kit, SceneObject at, Vector3 size, Material top)
    {
        kit.Box(at, "TableTop", new Vector3(0, size.Y - 0.02f, 0), new Vector3(size.X, 0.04f, size.Z), top);
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            kit.Box(at, "TableLeg", new Vector3(sx * (size.X / 2 - 0.05f), (size.Y - 0.04f) / 2, sz * (size.Z / 2 - 0.05f)),
                new Vector3(0.05f, size.Y - 0.04f, 0.05f), kit.Palette.DarkWood);
    }

    /// <summary>Open shelves: boards at the given heights between two sides.</summary>
    public static void Shelves(FurnitureMaker kit, SceneObject at, Vector3 size, float[] boards, Material material)
    {
        kit.Box(at, "ShelfBack", new Vector3(0, size.Y / 2, -size.Z / 2 + Panel / 2), new Vector3(size.X, size.Y, Panel), material);
        foreach (float s in new[] { -1f, 1f })
            kit.Box(at, "ShelfSide", new Vector3(s * (size.X / 2 - 0.015f), size.Y / 2, 0), new Vector3(0.03f, size.Y, size.Z), material);
        // The given heights are the boards' upper faces, as the centre is half a thickness lower,
        // so an item can be placed at the same y. There is no top board unless the heights include
        // one. The 0.06 taken off the width is the two sides.
        foreach (float y in boards)
            kit.Box(at, "ShelfBoard", new Vector3(0, y - 0.015f, 0), new Vector3(size.X - 0.06f, 0.03f, size.Z), material);
    }

    /// <summary>A low chest of drawers that never open, or a plain crate: a block to put things on.</summary>
    public static void Block(FurnitureMaker kit, SceneObject at, string name, Vector3 size, Material material)
    {
        // The trim ends at size.Y like the block itself, so whatever stands on it, such as the
        // safe, can be raised by exactly that height. It sticks out 0.01 on each side.
        kit.Box(at, name, new Vector3(0, size.Y / 2, 0), size, material);
        kit.Box(at, name + "Edge", new Vector3(0, size.Y - 0.015f, 0), new Vector3(size.X + 0.02f, 0.03f, size.Z + 0.02f), kit.Palette.DarkWood);
    }

    /// <summary>
    /// The arms reach x ±0.93, a little beyond the 1.8 seat, so allow 1.86 of width when placing
    /// it.
    /// </summary>
    public static void Sofa(FurnitureMaker kit, SceneObject at)
    {
        var cloth = kit.Palette.Fabric;
        kit.Box(at, "SofaSeat", new Vector3(0, 0.22f, 0.05f), new Vector3(1.8f, 0.44f, 0.7f), cloth);
        kit.Box(at, "SofaBack", new Vector3(0, 0.55f, -0.3f), new Vector3(1.8f, 0.7f, 0.2f), cloth);
        foreach (float s in new[] { -1f, 1f })
            kit.Box(at, "SofaArm", new Vector3(s * 0.85f, 0.35f, 0.05f), new Vector3(0.16f, 0.7f, 0.8f), cloth);
    }

    public static void Bed(FurnitureMaker kit, SceneObject at)
    {
        var p = kit.Palette;
        kit.Box(at, "BedFrame", new Vector3(0, 0.22f, 0), new Vector3(1.0f, 0.3f, 2.0f), p.DarkWood);
        // Sinks 0.01 into the frame, so no gap shows between them. It is not solid, so the frame's
        // top at 0.37 is what things meet.
        kit.Box(at, "BedBlanket", new Vector3(0, 0.42f, 0.1f), new Vector3(0.96f, 0.12f, 1.75f), p.Fabric, solid: false);
        kit.Box(at, "BedHead", new Vector3(0, 0.55f, -0.98f), new Vector3(1.0f, 1.0f, 0.06f), p.DarkWood);
    }

    /// <summary>
    /// Only the seat is solid; back and legs can be passed through.
    /// </summary>
    public static void Chair(FurnitureMaker kit, SceneObject at)
    {
        var wood = kit.Palette.DarkWood;
        kit.Box(at, "ChairSeat", new Vector3(0, 0.45f, 0), new Vector3(0.45f, 0.04f, 0.45f), wood);
        kit.Box(at, "ChairBack", new Vector3(0, 0.75f, -0.21f), new Vector3(0.45f, 0.55f, 0.03f), wood, solid: false);
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            kit.Box(at, "ChairLeg", new Vector3(sx * 0.19f, 0.22f, sz * 0.19f), new Vector3(0.04f, 0.44f, 0.04f), wood, solid: false);
    }
}
