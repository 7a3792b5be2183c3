/*
 * Tests the colliders a ray walk offers and keeps the closest hit. Distance starts at the ray's
 * limit and drops with each closer hit, so later tests cover less of the ray. Found stays null
 * until something is hit.
 */
using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>Keeps the nearest hit of a ray walk and shortens the walk to it.</summary>
internal struct NearestHit : IColliderVisitor
{
    private readonly Vector3 origin;
    private readonly Vector3 direction;
    private readonly Vector3 inverse;
    private readonly int layerMask;

    public NearestHit(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        this.origin = origin;
        this.direction = direction;
        // A zero component becomes an infinity here; float division does not throw.
        inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        this.layerMask = layerMask;
        Distance = maxDistance;
        Found = null;
        Normal = default;
    }

    public float Distance { get; private set; }
    public Collider? Found { get; private set; }
    public Vector3 Normal { get; private set; }

    public readonly float Reach => Distance;

    public void Visit(Collider c)
    {
        if (c.IsTrigger || (layerMask & (1 << c.SceneObject.Layer)) == 0) return;
        ref readonly var s = ref c.Shape;
        if (!ShapeMath.RayHitsBounds(origin, inverse, s.Min, s.Max, Distance)) return;
        if (!ShapeMath.Ray(s, origin, direction, Distance, out float t, out var n)) return;
        // The first hit counts even at exactly the limit; after that an equal distance loses to
        // the earlier one.
        if (Found != null && t >= Distance) return;
        Distance = t;
        Found = c;
        Normal = n;
    }
}
