using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>A shape on a scene object. Trigger colliders are volumes that report enters and leaves instead of blocking.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Static colliders with this flag are walkable surfaces for the navigation bake.</summary>
    public bool Walkable { get; set; }

    /// <summary>The rigid body this collider belongs to: on its own object or the nearest ancestor.</summary>
    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full size in local units (scaled by the object's scale).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 WorldHalfExtents => Size * 0.5f * Vector3.Abs(Transform.LossyScale);
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }
}

/// <summary>A capsule along the object's local Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}
