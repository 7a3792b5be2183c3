/*
 * Draws the carriable items as groups of simple shapes, placed about the origin of the object they
 * are given. A look leaves position, collider and physics to its caller. Items pairs the looks
 * with the sizes here, and ItemBuilder sets the collider from the size and then calls the look on
 * the same object, so shapes and size must be changed together.
 */
using System.Numerics;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Game.World;

/// <summary>What each carriable item looks like, built about its centre; the same looks stand in the fixtures' solved states.</summary>
internal static class ItemLooks
{
    public static readonly Vector3 TapeSize = new(0.11f, 0.035f, 0.11f);
    public static readonly Vector3 BookSize = new(0.17f, 0.045f, 0.23f);
    /// <summary>
    /// The look below has numbers of its own, so changing this size alters the collider and leaves
    /// the picture as it was.
    /// </summary>
    public static readonly Vector3 CrowbarSize = new(0.62f, 0.035f, 0.08f);
    public static readonly Vector3 KeySize = new(0.15f, 0.016f, 0.05f);
    public static readonly Vector3 PlankSize = new(0.5f, 0.04f, 1.6f);
    public static readonly Vector3 BottleSize = new(0.08f, 0.32f, 0.08f);
    public static readonly Vector3 VegetableSize = new(0.15f, 0.13f, 0.15f);

    public static void Tape(FurnitureMaker kit, SceneObject at)
    {
        kit.Part(at, "Roll", Vector3.Zero, TapeSize, kit.Palette.Tape, mesh: PrimitiveMesh.Cylinder);
        // The core is 0.004 taller than the roll and shows 0.002 at either end; at equal height
        // the two end faces would coincide and flicker.
        kit.Part(at, "Core", Vector3.Zero, new Vector3(0.055f, TapeSize.Y + 0.004f, 0.055f), kit.Palette.PaleWood, mesh: PrimitiveMesh.Cylinder);
    }

    public static void Book(FurnitureMaker kit, SceneObject at)
    {
        kit.Part(at, "Cover", Vector3.Zero, BookSize, kit.Palette.BookCover);
        // Shifted by 0.008, the pages reach x 0.091 while the cover ends at 0.085, so they show on
        // that one side and stay inside the cover on the others.
        kit.Part(at, "Pages", new Vector3(0.008f, 0, 0), new Vector3(BookSize.X - 0.004f, BookSize.Y - 0.012f, BookSize.Z - 0.014f), kit.Palette.BookPages);
    }

    public static void Crowbar(FurnitureMaker kit, SceneObject at)
    {
        kit.Part(at, "Bar", new Vector3(0.02f, 0, 0), new Vector3(0.56f, 0.024f, 0.024f), kit.Palette.Crowbar);
        kit.Part(at, "Hook", new Vector3(-0.28f, 0, 0.025f), new Vector3(0.024f, 0.024f, 0.07f), kit.Palette.Crowbar, rotation: FurnitureMaker.Euler(0, -25, 0));
        kit.Part(at, "Claw", new Vector3(0.3f, 0, -0.012f), new Vector3(0.05f, 0.012f, 0.03f), kit.Palette.Metal, rotation: FurnitureMaker.Euler(0, 20, 0));
    }

    public static void RedKey(FurnitureMaker kit, SceneObject at)
    {
        // Bow and blade meet at x -0.025 and together run from -0.075 to 0.075, the 0.15 of
        // KeySize.X.
        kit.Part(at, "Bow", new Vector3(-0.05f, 0, 0), new Vector3(0.05f, KeySize.Y, 0.05f), kit.Palette.RedKey, mesh: PrimitiveMesh.Cylinder);
        kit.Part(at, "Blade", new Vector3(0.025f, 0, 0), new Vector3(0.1f, 0.01f, 0.014f), kit.Palette.RedKey);
        kit.Part(at, "Bit", new Vector3(0.06f, 0, 0.012f), new Vector3(0.022f, 0.01f, 0.02f), kit.Palette.RedKey);
    }

    public static void Plank(FurnitureMaker kit, SceneObject at)
    {
        kit.Part(at, "Board", Vector3.Zero, PlankSize, kit.Palette.Plank);
        foreach (float z in new[] { -0.7f, 0.7f })
            kit.Part(at, "Nail", new Vector3(0.15f, PlankSize.Y / 2, z), new Vector3(0.015f, 0.006f, 0.015f), kit.Palette.DarkMetal);
    }

    public static void Bottle(FurnitureMaker kit, SceneObject at, Material glass)
    {
        // The body fills y -0.16 to 0.08 and the neck 0.08 to 0.16, which adds up to BottleSize.Y;
        // a new height means changing these numbers too.
        kit.Part(at, "Body", new Vector3(0, -0.04f, 0), new Vector3(BottleSize.X, 0.24f, BottleSize.Z), glass, mesh: PrimitiveMesh.Cylinder);
        kit.Part(at, "Neck", new Vector3(0, 0.12f, 0), new Vector3(0.03f, 0.08f, 0.03f), glass, mesh: PrimitiveMesh.Cylinder);
    }

    public static void Vegetable(FurnitureMaker kit, SceneObject at)
    {
        kit.Part(at, "Squash", Vector3.Zero, VegetableSize, kit.Palette.Vegetable, mesh: PrimitiveMesh.Sphere);
        // The stalk's foot sits 0.0075 below the top of the squash, so no gap shows where the
        // round top curves away.
        kit.Part(at, "Stalk", new Vector3(0, VegetableSize.Y / 2 + 0.01f, 0), new Vector3(0.02f, 0.035f, 0.02f), kit.Palette.Leaves, mesh: PrimitiveMesh.Cylinder);
    }
}
