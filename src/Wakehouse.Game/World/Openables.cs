using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.World;

/// <summary>
/// The moving part of an openable: the object the hand aims at (tag, kinematic body, animator, sound,
/// <see cref="OpenObject"/>), placed at its closed pose, with its panels built under it by the caller.
/// </summary>
internal static class Openables
{
    /// <summary>A drawer box that runs out toward its parent's +Z; its panels are solid so what lies in it rides along.</summary>
    public static OpenObject Drawer(FurnitureMaker kit, OpenableMotion motion, SceneObject parent, string name, Vector3 frontCenter,
        Vector2 frontSize, float depth, float travel, OpenType type = OpenType.drawerType)
    {
        var slot = kit.Group(parent, name + "Slot", frontCenter);
        var drawer = Moving(kit, slot, name, Vector3.Zero, Quaternion.Identity, motion.Slide(travel), type);
        var wood = kit.Palette.PaintedWood;
        float w = frontSize.X, h = frontSize.Y, wall = 0.015f;
        kit.Part(drawer, "Front", new Vector3(0, 0, -0.012f), new Vector3(w, h, 0.025f), wood, solid: true);
        kit.Part(drawer, "Handle", new Vector3(0, 0, 0.012f), new Vector3(w * 0.25f, 0.025f, 0.025f), kit.Palette.Brass);
        float innerW = w - 0.06f, innerH = h - 0.05f;
        kit.Part(drawer, "Bottom", new Vector3(0, -innerH / 2, -depth / 2), new Vector3(innerW, wall, depth), kit.Palette.PaleWood, solid: true);
        kit.Part(drawer, "Back", new Vector3(0, 0, -depth + wall / 2), new Vector3(innerW, innerH, wall), kit.Palette.PaleWood, solid: true);
        foreach (float s in new[] { -1f, 1f })
            kit.Part(drawer, "Side", new Vector3(s * (innerW / 2 - wall / 2), 0, -depth / 2), new Vector3(wall, innerH, depth), kit.Palette.PaleWood, solid: true);
        return drawer.GetComponent<OpenObject>()!;
    }

    /// <summary>
    /// A leaf on a vertical hinge at <paramref name="hinge"/>, reaching along <paramref name="leafDirection"/> for
    /// <paramref name="size"/>.X and opening toward <paramref name="openToward"/> (both in the parent's space).
    /// </summary>
    public static OpenObject Leaf(FurnitureMaker kit, OpenableMotion motion, SceneObject parent, string name, Vector3 hinge,
        Vector3 leafDirection, Vector3 openToward, Vector3 size, float degrees, OpenType type, Material material)
    {
        float yaw = MathF.Atan2(-leafDirection.Z, leafDirection.X);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var back = Vector3.Transform(-Vector3.UnitZ, rotation);
        float signed = Vector3.Dot(back, openToward) > 0 ? degrees : -degrees;
        var frame = kit.Group(parent, name + "Hinge", hinge, rotation);
        var leaf = Moving(kit, frame, name, Vector3.Zero, Quaternion.Identity, motion.Swing(signed), type);
        kit.Part(leaf, "Board", new Vector3(size.X / 2, 0, 0), size, material, solid: true);
        kit.Part(leaf, "Knob", new Vector3(size.X - 0.06f, 0, 0), new Vector3(0.035f, 0.035f, size.Z + 0.06f), kit.Palette.Handle, mesh: PrimitiveMesh.Sphere);
        return leaf.GetComponent<OpenObject>()!;
    }

    /// <summary>A grill hinged along its bottom edge, tipping toward its parent's +Z.</summary>
    public static OpenObject Grill(FurnitureMaker kit, OpenableMotion motion, SceneObject parent, string name, Vector3 bottomEdge, Vector2 size)
    {
        var grill = Moving(kit, parent, name, bottomEdge, Quaternion.Identity, motion.Flap(85f), OpenType.ventType);
        var metal = kit.Palette.Metal;
        float w = size.X, h = size.Y, bar = 0.025f;
        kit.Part(grill, "Frame", new Vector3(0, bar / 2, 0), new Vector3(w, bar, bar), metal, solid: true);
        kit.Part(grill, "Frame", new Vector3(0, h - bar / 2, 0), new Vector3(w, bar, bar), metal, solid: true);
        foreach (float s in new[] { -1f, 1f })
            kit.Part(grill, "Frame", new Vector3(s * (w / 2 - bar / 2), h / 2, 0), new Vector3(bar, h, bar), metal, solid: true);
        for (int i = 1; i < 6; i++)
            kit.Part(grill, "Slat", new Vector3(0, h * i / 6f, 0), new Vector3(w - bar, 0.012f, 0.03f), kit.Palette.DarkMetal);
        // one plate across the slats, so a ray cannot slip between them to what lies behind
        kit.Blocker(grill, "Mesh", new Vector3(0, h / 2, 0), new Vector3(w, h, 0.01f));
        return grill.GetComponent<OpenObject>()!;
    }

    private static SceneObject Moving(FurnitureMaker kit, SceneObject parent, string name, Vector3 position, Quaternion rotation,
        AnimatorController controller, OpenType type)
    {
        var obj = kit.Group(parent, name, position, rotation);
        obj.Tag = InteractionTags.OpenItem;
        kit.Kinematic(obj);
        obj.AddComponent<Animator>().Controller = controller;
        var sound = obj.AddComponent<AudioSource>();
        sound.MaxDistance = 14f;
        obj.AddComponent<OpenObject>().type = type;
        return obj;
    }
}
