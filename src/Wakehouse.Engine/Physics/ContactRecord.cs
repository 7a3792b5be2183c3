using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>A dynamic body's touch of another collider in one step, with the speed at which they met.</summary>
internal struct ContactRecord
{
    public Collider Own;
    public Collider Other;
    public Vector3 RelativeVelocity;
    public Vector3 Point;
    public Vector3 Normal;
}
