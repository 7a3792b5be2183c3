using System.Numerics;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Game.World;

/// <summary>
/// The few ways the house's contents are put together: groups that place and turn what is under them,
/// and boxes (or other unit shapes) scaled to their size. A piece that never moves is drawn merged with
/// its material's other still pieces; anything that opens, slides or is carried is not.
/// </summary>
internal sealed class FurnitureMaker(GameHost host, ContentsPalette palette)
{
    public GameHost Host { get; } = host;
    public ContentsPalette Palette { get; } = palette;

    public SceneObject Group(SceneObject? parent, string name, Vector3 position, Quaternion rotation)
    {
        var group = Host.CreateObject(name, parent);
        group.Transform.SetLocalPose(position, rotation);
        return group;
    }

    public SceneObject Group(SceneObject? parent, string name, Vector3 position) => Group(parent, name, position, Quaternion.Identity);

    public SceneObject Group(SceneObject? parent, string name, Spot spot) => Group(parent, name, spot.Position, spot.Rotation);

    /// <summary>A shape of <paramref name="size"/> centred at <paramref name="center"/> in its parent's space.</summary>
    public SceneObject Box(SceneObject parent, string name, Vector3 center, Vector3 size, Material material,
        bool solid = true, bool still = true, PrimitiveMesh mesh = PrimitiveMesh.Box, Quaternion? rotation = null)
    {
        var box = Host.CreateObject(name, parent);
        box.Transform.SetLocalPose(center, rotation ?? Quaternion.Identity);
        box.Transform.LocalScale = size;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.IsStatic = still;
        if (solid) box.AddComponent<BoxCollider>();
        return box;
    }

    /// <summary>A piece that moves with what it belongs to: never merged into the still geometry.</summary>
    public SceneObject Part(SceneObject parent, string name, Vector3 center, Vector3 size, Material material,
        bool solid = false, PrimitiveMesh mesh = PrimitiveMesh.Box, Quaternion? rotation = null) =>
        Box(parent, name, center, size, material, solid, still: false, mesh, rotation);

    /// <summary>Stops bodies and rays without being seen.</summary>
    public BoxCollider Blocker(SceneObject parent, string name, Vector3 center, Vector3 size)
    {
        var obj = Host.CreateObject(name, parent);
        obj.Transform.LocalPosition = center;
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        return collider;
    }

    /// <summary>A kinematic body: what opens, slides or swings, so that rays report the whole piece and moving it costs the still geometry nothing.</summary>
    public RigidBody Kinematic(SceneObject obj)
    {
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }

    public static Quaternion Euler(float x, float y, float z) => MathUtil.FromEulerDegrees(new Vector3(x, y, z));
}
