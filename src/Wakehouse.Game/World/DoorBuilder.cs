using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Navigation;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.World;

/// <summary>
/// Hangs a door leaf in a doorway: a frame at the hinge turned to the wall, with the doorway's jambs, and
/// under it the hinge that the animator swings, carrying the leaf, its handles, its sound and the stretch of
/// navigation mesh the doorway is.
/// </summary>
internal static class DoorBuilder
{
    public const float LeafWidth = 0.96f;
    public const float LeafHeight = 2.06f;
    public const float LeafThickness = 0.05f;
    private const float Inset = 0.02f;
    private const float WallThickness = FloorPlan.Cell;

    public static OpenObject Build(FurnitureMaker kit, OpenableMotion motion, SceneObject parent, HouseLayout layout, DoorPlacement placement)
    {
        var doorway = layout.Doorway(placement.Doorway);
        var room = layout.Room(placement.SwingsInto);
        var along = doorway.AcrossX ? Vector3.UnitZ : Vector3.UnitX;
        var across = doorway.AcrossX ? Vector3.UnitX : Vector3.UnitZ;
        float side = Vector3.Dot(room.Center - doorway.Center, across) >= 0 ? 1f : -1f;
        var intoRoom = across * side;

        bool hingeAtLow = placement.HingeAt is Facing.North or Facing.West;
        var leafDirection = hingeAtLow ? along : -along;
        // hung on the room's face of the wall, so that it can swing back flat against that wall and leave the room free
        float offset = WallThickness / 2 + LeafThickness / 2 + 0.005f;
        var hinge = doorway.Center + intoRoom * offset - leafDirection * (doorway.Width / 2 - Inset);
        float yaw = MathF.Atan2(-leafDirection.Z, leafDirection.X);
        var frameRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var frameBack = Vector3.Transform(-Vector3.UnitZ, frameRotation);
        float openDegrees = Vector3.Dot(frameBack, intoRoom) > 0 ? placement.Degrees : -placement.Degrees;

        var frame = kit.Group(parent, placement.Name + "Frame", hinge, frameRotation);
        var pivot = kit.Group(frame, placement.Name, Vector3.Zero);
        pivot.Tag = InteractionTags.OpenItem;
        kit.Kinematic(pivot);
        pivot.AddComponent<Animator>().Controller = motion.Swing(openDegrees, 0.6f + MathF.Abs(openDegrees) / 300f);
        var sound = pivot.AddComponent<AudioSource>();
        sound.MaxDistance = 18f;
        var door = pivot.AddComponent<OpenObject>();
        door.type = OpenType.doorType;
        door.isLocked = placement.Locked;

        var wood = kit.Palette.DoorWood;
        kit.Part(pivot, "Leaf", new Vector3(LeafWidth / 2, LeafHeight / 2, 0), new Vector3(LeafWidth, LeafHeight, LeafThickness), wood, solid: true);
        kit.Part(pivot, "Panel", new Vector3(LeafWidth / 2, 1.45f, 0), new Vector3(LeafWidth * 0.7f, 0.7f, LeafThickness + 0.02f), kit.Palette.DarkWood);
        kit.Part(pivot, "Panel", new Vector3(LeafWidth / 2, 0.55f, 0), new Vector3(LeafWidth * 0.7f, 0.7f, LeafThickness + 0.02f), kit.Palette.DarkWood);
        foreach (float face in new[] { -1f, 1f })
        {
            kit.Part(pivot, "Handle", new Vector3(LeafWidth - 0.1f, 1.0f, face * (LeafThickness / 2 + 0.005f)), new Vector3(0.055f, 0.17f, 0.01f), kit.Palette.Handle);
            kit.Part(pivot, "Knob", new Vector3(LeafWidth - 0.1f, 1.0f, face * (LeafThickness / 2 + 0.035f)), new Vector3(0.07f), kit.Palette.Handle, mesh: PrimitiveMesh.Sphere);
        }

        if (doorway.Kind == 'B') Casing(kit, frame, kit.Palette.DarkWood);
        else Jambs(kit, frame, doorway.Width, Math.Sign(Vector3.Dot(frameBack, intoRoom)));
        if (doorway.Kind == 'R') Fanlight(kit, frame, doorway.Width, Math.Sign(Vector3.Dot(frameBack, intoRoom)));

        var area = pivot.AddComponent<NavigationArea>();
        area.Center = pivot.Transform.InverseTransformPoint(doorway.Center + new Vector3(0, FloorPlan.DoorHeight / 2, 0));
        area.Size = new Vector3(doorway.Width, FloorPlan.DoorHeight, WallThickness + 0.1f);
        area.Locked = placement.Locked;
        area.AgentsCanOpen = placement.AgentsCanOpen;
        return door;
    }

    /// <summary>
    /// Pale jambs and a head round the doorway on both faces of the wall, so that a shut leaf reads as a door
    /// and not as a dark way through. They stand outside the opening and carry no collider: the doorway stays
    /// as wide as the plan makes it. On the face the leaf swings to, the jamb at the hinge lies nearly flush,
    /// so the leaf folds back over it.
    /// </summary>
    /// <param name="roomSide">+1 when the frame's own -Z points into the room the leaf swings into, -1 when +Z does.</param>
    private static void Jambs(FurnitureMaker kit, SceneObject frame, float width, int roomSide)
    {
        const float trim = 0.09f, proud = 0.03f, flush = 0.004f;
        var paint = kit.Palette.DoorTrim;
        // the frame stands at the hinge, on the leaf's middle; the wall's faces lie behind the leaf and a wall further on
        float hingeEdge = -Inset, latchEdge = width - Inset;
        float roomFace = roomSide * (LeafThickness / 2 + 0.005f);
        float farFace = roomFace + roomSide * WallThickness;
        float height = FloorPlan.DoorHeight + trim;
        foreach (var (face, outward) in new[] { (roomFace, -roomSide), (farFace, roomSide) })
        {
            float hingeProud = outward == -roomSide ? flush : proud;
            kit.Box(frame, "Jamb", new Vector3(hingeEdge - trim / 2, height / 2, face + outward * hingeProud / 2), new Vector3(trim, height, hingeProud), paint, solid: false);
            kit.Box(frame, "Jamb", new Vector3(latchEdge + trim / 2, height / 2, face + outward * proud / 2), new Vector3(trim, height, proud), paint, solid: false);
            kit.Box(frame, "Head", new Vector3(width / 2 - Inset, FloorPlan.DoorHeight + trim / 2, face + outward * proud / 2), new Vector3(width + 2 * trim, trim, proud), paint, solid: false);
        }
    }

    /// <summary>
    /// A pane of moonlit glass over the front door and the cool light it lets fall on the boards inside: the
    /// hallway has no window of its own, and the way out should be the first thing a player can make out there.
    /// </summary>
    private static void Fanlight(FurnitureMaker kit, SceneObject frame, float width, int roomSide)
    {
        const float bottom = FloorPlan.DoorHeight + 0.16f, top = FloorPlan.WallHeight - 0.12f;
        float roomFace = roomSide * (LeafThickness / 2 + 0.005f);
        float middle = roomFace + roomSide * WallThickness / 2;
        kit.Box(frame, "Fanlight", new Vector3(width / 2 - Inset, (bottom + top) / 2, middle), new Vector3(width * 0.8f, top - bottom, WallThickness + 0.01f),
            kit.Palette.MoonlitGlass, solid: false);
        var moon = kit.Group(frame, "FanlightMoon", new Vector3(width / 2 - Inset, top, roomFace - roomSide * 0.3f));
        var into = frame.Transform.TransformDirection(new Vector3(0, 0, -roomSide));
        moon.Transform.LookAt(moon.Transform.Position + Vector3.Normalize(into - Vector3.UnitY * 1.1f));
        var light = moon.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.SpotAngle = 80f;
        light.Range = 7f;
        light.Intensity = 1.8f;
        light.Color = Color.FromHex("#8fa8dc");
    }

    /// <summary>The trim around a door that has no opening of its own, so that it reads as a door in the wall.</summary>
    private static void Casing(FurnitureMaker kit, SceneObject frame, Material wood)
    {
        const float trim = 0.08f, depth = 0.03f;
        kit.Box(frame, "Casing", new Vector3(-trim / 2, LeafHeight / 2, 0), new Vector3(trim, LeafHeight + trim, depth), wood, solid: false);
        kit.Box(frame, "Casing", new Vector3(LeafWidth + trim / 2, LeafHeight / 2, 0), new Vector3(trim, LeafHeight + trim, depth), wood, solid: false);
        kit.Box(frame, "Casing", new Vector3(LeafWidth / 2, LeafHeight + trim / 2, 0), new Vector3(LeafWidth + 2 * trim, trim, depth), wood, solid: false);
    }
}
