using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>A first touch between a dynamic body and another collider, as the components of one side see it.</summary>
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

    /// <summary>The receiver's velocity minus the other's at the moment they met; its length is the impact speed.</summary>
    public Vector3 RelativeVelocity { get; }

    public Vector3 Point { get; }

    /// <summary>Points from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; }
}
