using System.Numerics;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.World;

/// <summary>
/// The bed in the bedroom and the hiding place under it: a trigger volume beside the bed that shows the
/// hide button, and the hiding spot under the frame, low on the floor and looking out at the door.
/// </summary>
public static class HidingPlace
{
    public const string BedName = "Bed";
    public const string VolumeName = "BedHide";
    public const string SpotName = "HidingSpot";

    /// <summary>The clear height under the frame: room for a head on the floor.</summary>
    public const float Clearance = 0.34f;

    /// <summary>Builds the bed with its head against the west wall and the hiding place beside it, facing east.</summary>
    public static BedHide Build(GameHost host, HousePalette palette, Vector3 bedCentre, Button hideButton, SceneObject[] uiItemsToHide)
    {
        Bed(host, palette, bedCentre);

        var volume = host.CreateObject(VolumeName);
        volume.Transform.LocalPosition = bedCentre;
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // the strip of floor along the bed's open side, where the player wakes
        trigger.Center = new Vector3(1.25f, 1f, 0);
        trigger.Size = new Vector3(1.3f, 2f, 2.1f);

        var spot = host.CreateObject(SpotName, volume);
        spot.Transform.LocalPosition = new Vector3(-0.32f, 0.14f, 0.1f);
        spot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);

        var hide = volume.AddComponent<BedHide>();
        hide.ButtonHide = hideButton;
        hide.uiItemsToHide = uiItemsToHide;
        return hide;
    }

    private static void Bed(GameHost host, HousePalette palette, Vector3 centre)
    {
        var bed = host.CreateObject(BedName);
        bed.Transform.LocalPosition = centre;
        var wood = new Material("BedFrame", Color.White) { MainTexture = palette.Wood.MainTexture, TextureScale = 1f };
        var sheet = new Material("BedSheet", Color.FromHex("#6d6a63")) { MainTexture = new Texture("Sheet", TexturePattern.Fabric, Color.FromHex("#b8b2a4"), Color.FromHex("#8e887b")) };
        var dust = new Material("UnderBedDust", Color.FromHex("#2a2520"));
        const float frameTop = Clearance + 0.16f;
        Part(host, bed, "Frame", new(0, Clearance + 0.08f, 0), new(1.2f, 0.16f, 2.1f), wood, solid: true);
        Part(host, bed, "Mattress", new(0, frameTop + 0.08f, 0.05f), new(1.1f, 0.16f, 1.95f), sheet, solid: false);
        Part(host, bed, "Pillow", new(0, frameTop + 0.21f, -0.75f), new(0.7f, 0.1f, 0.35f), sheet, solid: false);
        Part(host, bed, "Blanket", new(0.02f, frameTop + 0.17f, 0.3f), new(1.14f, 0.04f, 1.3f), sheet, solid: false);
        // the blanket hangs over the open side: a hem across the top of the view from beneath
        Part(host, bed, "Drape", new(0.6f, frameTop - 0.02f, 0.3f), new(0.03f, 0.42f, 1.3f), sheet, solid: false);
        Part(host, bed, "Headboard", new(0, 0.55f, -1.02f), new(1.2f, 1.1f, 0.08f), wood, solid: true);
        Part(host, bed, "Footboard", new(0, 0.35f, 1.02f), new(1.2f, 0.7f, 0.06f), wood, solid: true);
        foreach (var (x, z) in new[] { (-0.55f, -0.98f), (0.55f, -0.98f), (-0.55f, 0.98f), (0.55f, 0.98f) })
            Part(host, bed, "Leg", new(x, Clearance / 2, z), new(0.07f, Clearance, 0.07f), wood, solid: false);
        // what lies under a bed nobody sweeps
        Part(host, bed, "Dust", new(-0.2f, 0.005f, -0.3f), new(0.7f, 0.01f, 0.9f), dust, solid: false);
        Part(host, bed, "Box", new(-0.35f, 0.09f, 0.55f), new(0.35f, 0.18f, 0.4f), wood, solid: false);
    }

    private static void Part(GameHost host, SceneObject parent, string name, Vector3 position, Vector3 size, Material material, bool solid)
    {
        var part = host.CreateObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.IsStatic = true;
        if (solid) part.AddComponent<BoxCollider>();
    }
}
