using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>
/// Moves a character controller: the motion is cut into steps shorter than half the radius, so no wall is
/// thin enough to skip, and after each step the capsule is pushed out of what it overlaps. How it is pushed
/// depends on what it touches: out of walkable ground straight up (so it neither slides down ramps nor
/// creeps sideways), over a ledge no higher than the step offset onto it, and off walls sideways only (so
/// walking into a steep slope never climbs it).
/// </summary>
internal sealed class ControllerMotion
{
    /// <summary>Ground this close still counts as underfoot, so standing still stays grounded.</summary>
    private const float Skin = 0.02f;

    /// <summary>A push smaller than this leaves the capsule where it is, as far as settling goes.</summary>
    private const float SettledDepth = 1e-4f;

    private const int Passes = 6;
    private const int MaxSteps = 64;

    private readonly PhysicsWorld world;
    private readonly List<Collider> candidates = new();

    public ControllerMotion(PhysicsWorld world) => this.world = world;

    public CollisionFlags Move(CharacterController cc, Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;

        var t = cc.Transform;
        var start = t.Position;
        cc.SyncPose();
        var shape = cc.Shape;
        float r = shape.Radius;
        float half = (shape.P1.Y - shape.P0.Y) * 0.5f;
        var center = shape.Center;
        var toCenter = center - start;
        float cosSlope = ExactMath.Cos(MathUtil.DegToRad(Math.Clamp(cc.SlopeLimit, 0f, 90f)));
        float stepOffset = MathF.Max(cc.StepOffset, 0f);
        float stride = MathF.Max(r * 0.5f, 0.01f);

        Gather(cc, shape, motion, stepOffset);

        var flags = CollisionFlags.None;
        int steps = Math.Clamp((int)MathF.Ceiling(motion.Length() / stride), 1, MaxSteps);
        var step = motion / steps;
        bool settled = cc.Settled;
        for (int i = 0; i < steps; i++)
        {
            var before = center;
            var stepFlags = CollisionFlags.None;
            center += step;
            bool ok = Resolve(ref center, r, half, cosSlope, stepOffset, ref stepFlags);
            flags |= stepFlags;
            if (ok || !settled)
            {
                // One that starts out wedged (put down inside furniture, shoved by a door) keeps pushing its way out.
                settled = ok;
                continue;
            }
            // The pushes fight (a step up into a low ceiling, a gap narrower than the capsule): that way is
            // shut, so keep only the fall or the climb, or stay put.
            flags |= CollisionFlags.Sides;
            center = new Vector3(before.X, before.Y + step.Y, before.Z);
            stepFlags = CollisionFlags.None;
            if (Resolve(ref center, r, half, cosSlope, stepOffset, ref stepFlags)) flags |= stepFlags;
            else center = before;
        }
        cc.Settled = settled;

        // Walking down stairs or a ramp the feet leave the ground for a moment; keep them on it instead of
        // hopping, as long as there is ground within a step below.
        if (cc.IsGrounded && motion.Y <= 0 && (flags & CollisionFlags.Below) == 0 && stepOffset > 0)
        {
            var probe = center;
            var probeFlags = CollisionFlags.None;
            int probeSteps = Math.Max(1, (int)MathF.Ceiling(stepOffset / stride));
            for (int i = 0; i < probeSteps && (probeFlags & CollisionFlags.Below) == 0; i++)
            {
                probe.Y -= stepOffset / probeSteps;
                if (!Resolve(ref probe, r, half, cosSlope, stepOffset, ref probeFlags)) break;
            }
            if ((probeFlags & CollisionFlags.Below) != 0)
            {
                center = probe;
                flags |= probeFlags;
            }
        }

        t.Position = center - toCenter;
        cc.SyncPose();
        float dt = cc.Time.DeltaTime;
        cc.Velocity = dt > 0 ? (t.Position - start) / dt : Vector3.Zero;
        cc.IsGrounded = (flags & CollisionFlags.Below) != 0;
        cc.CollisionFlags = flags;
        return flags;
    }

    private void Gather(CharacterController cc, in Shape shape, Vector3 motion, float stepOffset)
    {
        candidates.Clear();
        var reach = new Vector3(Skin + 0.05f) + new Vector3(0, stepOffset, 0);
        var min = Vector3.Min(shape.Min, shape.Min + motion) - reach;
        var max = Vector3.Max(shape.Max, shape.Max + motion) + reach;
        world.QueryStatics(min, max, candidates);
        var self = cc.SceneObject;
        int keep = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c.IsTrigger || IsOwn(c, self)) continue;
            candidates[keep++] = c;
        }
        candidates.RemoveRange(keep, candidates.Count - keep);

        var movers = world.Movers;
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            if (m == cc || m.IsTrigger || IsOwn(m, self)) continue;
            // Loose items are no obstacle: the player walks through a dropped bottle rather than catching on it.
            if (m.Body != null && !m.Body.IsKinematic) continue;
            if (m.Shape.BoundsOverlap(min, max)) candidates.Add(m);
        }
    }

    private static bool IsOwn(Collider c, SceneObject self)
    {
        var o = c.SceneObject;
        return o == self || o.IsDescendantOf(self);
    }

    /// <summary>Pushes the capsule out of everything it overlaps; false when the pushes still fight after the last pass.</summary>
    private bool Resolve(ref Vector3 center, float r, float half, float cosSlope, float stepOffset, ref CollisionFlags flags)
    {
        for (int pass = 0; pass < Passes; pass++)
        {
            bool pushed = false;
            for (int k = 0; k < candidates.Count; k++)
            {
                var other = candidates[k];
                var p0 = new Vector3(center.X, center.Y - half, center.Z);
                var p1 = new Vector3(center.X, center.Y + half, center.Z);
                ref readonly var o = ref other.Shape;
                if (o.Min.X > center.X + r + Skin || o.Max.X < center.X - r - Skin ||
                    o.Min.Z > center.Z + r + Skin || o.Max.Z < center.Z - r - Skin ||
                    o.Min.Y > p1.Y + r + Skin || o.Max.Y < p0.Y - r - Skin) continue;

                Vector3 n, point, surface;
                float depth;
                if (o.Kind == ShapeKind.Box)
                {
                    if (!ShapeMath.SweptBox(p0, p1, r, o, Skin, out n, out depth, out point, out _)) continue;
                    surface = ShapeMath.BoxSurfaceNormal(o, point, n);
                }
                else
                {
                    if (!ShapeMath.SweptSwept(p0, p1, r, o, Skin, out n, out depth, out point)) continue;
                    surface = n;
                }

                if (depth <= 0)
                {
                    if (n.Y >= cosSlope) flags |= CollisionFlags.Below;
                    continue;
                }

                float foot = p0.Y - r;
                if (n.Y >= cosSlope)
                {
                    center.Y += depth / n.Y;
                    flags |= CollisionFlags.Below;
                }
                else if (n.Y > 0 && surface.Y >= cosSlope && point.Y - foot <= stepOffset + 1e-4f && point.Y <= p0.Y
                    && StepLift(p0, point, r, out float lift))
                {
                    center.Y += lift;
                    flags |= CollisionFlags.Below;
                }
                else if (n.Y > -0.1f)
                {
                    var flat = new Vector3(n.X, 0, n.Z);
                    float len = flat.Length();
                    if (len < 1e-4f) continue;
                    center += flat / len * MathF.Min(depth / len, depth * 4f);
                    flags |= CollisionFlags.Sides;
                }
                else
                {
                    center += n * depth;
                    flags |= n.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
                }
                if (depth > SettledDepth) pushed = true;
            }
            if (!pushed) return true;
        }
        return false;
    }

    /// <summary>How far up the lower sphere must go to rest on a ledge's edge point.</summary>
    private static bool StepLift(Vector3 sphereCenter, Vector3 edge, float r, out float lift)
    {
        float dx = edge.X - sphereCenter.X, dz = edge.Z - sphereCenter.Z;
        float flatSq = dx * dx + dz * dz;
        lift = 0;
        if (flatSq >= r * r) return false;
        lift = MathF.Max(edge.Y - sphereCenter.Y + MathF.Sqrt(r * r - flatSq), 0f);
        return true;
    }
}
