/*
 * Gathers the hits of one ray without stopping at the nearest. Visit filters each collider by
 * trigger flag and layer, then by bounds, then by exact shape, and appends to the caller's list in
 * visiting order, unsorted and without clearing it first.
 */
using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>Collects every hit of a ray walk up to its full length.</summary>
internal readonly struct AllHits : IColliderVisitor
{
    private readonly Vector3 origin;
    private readonly Vector3 direction;
    private readonly Vector3 inverse;
    private readonly float maxDistance;
    private readonly int layerMask;
    private readonly List<RaycastHit> results;

    public AllHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        this.origin = origin;
        this.direction = direction;
        inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        this.maxDistance = maxDistance;
        this.layerMask = layerMask;
        this.results = results;
    }

    /// <summary>
    /// Stays at the full length even after a hit; shrinking it would let a walk skip colliders
    /// farther along.
    /// </summary>
    public float Reach => maxDistance;

    public void Visit(Collider c)
    {
        if (c.IsTrigger || (layerMask & (1 << c.SceneObject.Layer)) == 0) return;
        ref readonly var s = ref c.Shape;
        if (!ShapeMath.RayHitsBounds(origin, inverse, s.Min, s.Max, maxDistance)) return;
        if (!ShapeMath.Ray(s, origin, direction, maxDistance, out float t, out var n)) return;
        results.Add(new RaycastHit(c, c.Body, origin + direction * t, n, t));
    }
}
