using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>Where a ray met a collider. Only meaningful when the cast reported a hit.</summary>
public readonly struct RaycastHit
{
    private readonly Collider? collider;

    internal RaycastHit(Collider collider, RigidBody? body, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        RigidBody = body;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider => collider ?? throw new InvalidOperationException("the ray hit nothing");

    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>The object that was hit: the rigid body's object when the collider belongs to one, else the collider's.</summary>
    public SceneObject SceneObject => RigidBody?.SceneObject ?? Collider.SceneObject;

    public Transform Transform => SceneObject.Transform;

    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit, facing the ray's origin.</summary>
    public Vector3 Normal { get; }

    /// <summary>From the ray's origin to the hit point.</summary>
    public float Distance { get; }
}
