using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>A body the physics moves (dynamic) or that code and animation move (kinematic).</summary>
public sealed class RigidBody : Component
{
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float Mass { get; set; } = 1f;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public float Friction { get; set; } = 0.6f;
    public float Restitution { get; set; } = 0.2f;
    public bool IsSleeping { get; set; }
}

/// <summary>A contact between two bodies, as the components of both see it.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Other = other;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The collider of the object that receives the report.</summary>
    public Collider Collider { get; }

    /// <summary>The collider it touched.</summary>
    public Collider Other { get; }

    public SceneObject OtherObject => Other.SceneObject;
    public Vector3 RelativeVelocity { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}
