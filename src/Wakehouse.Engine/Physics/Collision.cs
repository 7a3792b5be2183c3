using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>
/// A first touch between a dynamic body and another collider, as the components of one side see it. The
/// physics reuses its reports so that impacts make no garbage: read one during the call and keep copies of
/// its values, never the report itself.
/// </summary>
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

    internal Collision()
    {
        Collider = null!;
        Other = null!;
    }

    /// <summary>The collider of the object that receives the report.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The collider it touched.</summary>
    public Collider Other { get; private set; }

    public SceneObject OtherObject => Other.SceneObject;

    /// <summary>The receiver's velocity minus the other's at the moment they met; its length is the impact speed.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public Vector3 Point { get; private set; }

    /// <summary>Points from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; private set; }

    internal void Set(Collider collider, Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Other = other;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }
}
