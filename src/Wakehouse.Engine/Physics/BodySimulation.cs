/*
 * Steps each awake, non-kinematic body on its own: Step calls Simulate, which updates the
 * velocity, moves the collider shapes in substeps and has Resolve push them out of what Gather
 * finds nearby. During the substeps the shapes run ahead of the Transform, which receives the
 * summed offset afterwards. The candidates and touches lists are scratch storage shared by these
 * methods, so bodies must be simulated one after another.
 */
using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>
/// Moves the awake dynamic bodies one fixed step: gravity, sub-stepped motion so small fast items cannot
/// skip through a wall, contacts against static colliders and kinematic bodies with restitution and
/// Coulomb friction, and sleep once a body has rested for a while.
/// </summary>
internal sealed class BodySimulation
{
    /// <summary>Colliders this close count as touching, so a resting body does not flicker in and out of contact.</summary>
    public const float ContactMargin = 0.01f;

    /// <summary>Below this closing speed a contact does not bounce, so bodies come to rest instead of buzzing.</summary>
    private const float BounceSpeed = 0.5f;

    private const float SleepSpeed = 0.08f;
    private const float SleepAfter = 0.5f;
    private const int MaxSubsteps = 16;

    private readonly PhysicsWorld world;
    private readonly List<Collider> candidates = new();
    private readonly List<ContactRecord> touches = new();

    public BodySimulation(PhysicsWorld world) => this.world = world;

    public void Step(float dt, List<RigidBody> bodies, List<Collider> movers, List<ContactRecord> firstTouches)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic || body.IsSleeping) continue;
            Simulate(body, dt, movers, firstTouches);
        }
    }

    private void Simulate(RigidBody body, float dt, List<Collider> movers, List<ContactRecord> firstTouches)
    {
        var v = body.VelocityField;
        if (body.UseGravity) v += world.Gravity * dt;

        float thickness = float.MaxValue;
        var colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
            if (!colliders[i].IsTrigger) thickness = MathF.Min(thickness, colliders[i].Shape.Thickness);
        // A substep aims to cover at most half the thinnest solid collider. With thickness 0.1 the
        // limit is 0.05, so 9 m/s over 0.02 s travels 0.18 and takes 4 substeps. At the cap of 16,
        // faster bodies take longer substeps instead.
        float maxStep = MathF.Max(0.5f * thickness, 0.005f);
        int substeps = Math.Clamp((int)MathF.Ceiling(v.Length() * dt / maxStep), 1, MaxSubsteps);
        float h = dt / substeps;

        touches.Clear();
        var offset = Vector3.Zero;
        bool supported = false;
        for (int s = 0; s < substeps; s++)
        {
            var delta = v * h;
            Translate(colliders, delta);
            offset += delta;
            Resolve(body, movers, ref v, ref offset, ref supported);
        }

        var t = body.Transform;
        if (offset != Vector3.Zero) t.Position += offset;
        var w = body.AngularVelocityField;
        if (w != Vector3.Zero)
        {
            // First-order integration: the quaternion's rate of change is half the spin times the
            // rotation. The sum drifts off unit length, hence the normalisation.
            var spin = new Quaternion(w * (0.5f * dt), 0f) * t.Rotation;
            var r = t.Rotation;
            t.Rotation = Quaternion.Normalize(new Quaternion(r.X + spin.X, r.Y + spin.Y, r.Z + spin.Z, r.W + spin.W));
            // Contacts do not spin a body, so rolling friction alone brings a touching body's spin down.
            if (touches.Count > 0) w *= 0.9f;
        }
        for (int i = 0; i < colliders.Count; i++) colliders[i].SyncPose();
        body.LastPosition = t.Position;

        // Touching still holds the previous step's contacts here, so the comparison must come
        // before it is refilled. A lasting contact is thus reported only in the step it begins.
        for (int i = 0; i < touches.Count; i++)
            if (!body.Touching.Contains(touches[i].Other)) firstTouches.Add(touches[i]);
        body.Touching.Clear();
        for (int i = 0; i < touches.Count; i++) body.Touching.Add(touches[i].Other);

        body.VelocityField = v;
        body.AngularVelocityField = w;
        // Slow motion alone is not enough: without support, a body at the top of its arc would
        // count as resting. Any step that fails the test restarts the count.
        if (supported && v.LengthSquared() < SleepSpeed * SleepSpeed && w.LengthSquared() < 0.01f)
        {
            body.SleepTimer += dt;
            if (body.SleepTimer >= SleepAfter) body.Sleep();
        }
        else body.SleepTimer = 0;
    }

    private void Resolve(RigidBody body, List<Collider> movers, ref Vector3 v, ref Vector3 offset, ref bool supported)
    {
        var colliders = body.Colliders;
        for (int ci = 0; ci < colliders.Count; ci++)
        {
            var own = colliders[ci];
            if (own.IsTrigger) continue;
            // Gathered afresh for each collider, because a push from an earlier one has moved them
            // all.
            Gather(own, body, movers);
            for (int k = 0; k < candidates.Count; k++)
            {
                var other = candidates[k];
                if (!ShapeMath.Contact(own.Shape, other.Shape, ContactMargin, out var n, out float depth, out var point)) continue;

                // Working relative to the other body's motion lets friction carry a body along on
                // a moving platform.
                var otherVelocity = other.Body?.KinematicVelocity ?? Vector3.Zero;
                var relative = v - otherVelocity;
                Remember(own, other, relative, point, n);
                // A normal within 60 degrees of straight up counts as support, so leaning on a
                // wall does not.
                if (n.Y > 0.5f) supported = true;

                // Contacts inside the margin but not penetrating get no push, yet still go through
                // the velocity response below.
                if (depth > 0)
                {
                    var push = n * depth;
                    Translate(colliders, push);
                    offset += push;
                }

                float vn = Vector3.Dot(relative, n);
                if (vn >= 0) continue;
                // Closing at 4 m/s with restitution 0.5 gives an impulse of 6, which turns -4 into
                // +2 along the normal. At 0.5 m/s or less the impulse only cancels the approach.
                float e = -vn > BounceSpeed ? Math.Clamp(body.Restitution, 0f, 1f) : 0f;
                float impulse = -(1f + e) * vn;
                var tangent = relative - n * vn;
                v += n * impulse;
                float tangentSpeed = tangent.Length();
                if (tangentSpeed > 1e-6f)
                {
                    // Friction removes at most its coefficient times the normal impulse, and never
                    // more than the sliding speed, so it can stop a slide but not reverse it.
                    float slow = MathF.Min(tangentSpeed, MathF.Max(body.Friction, 0f) * impulse);
                    v -= tangent * (slow / tangentSpeed);
                }
            }
        }
    }

    private void Gather(Collider own, RigidBody body, List<Collider> movers)
    {
        candidates.Clear();
        var margin = new Vector3(ContactMargin);
        var min = own.Shape.Min - margin;
        var max = own.Shape.Max + margin;
        world.QueryStatics(min, max, candidates);
        // Compacts the list in place, keeping solid colliders in order, before movers are
        // appended.
        int keep = 0;
        for (int i = 0; i < candidates.Count; i++)
            if (!candidates[i].IsTrigger) candidates[keep++] = candidates[i];
        candidates.RemoveRange(keep, candidates.Count - keep);

        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            // Dynamic bodies meet the world and kinematic bodies only: no stacking, no shoving the player.
            if (m.IsTrigger || m.Body == null || m.Body == body || !m.Body.IsKinematic) continue;
            if (m.Shape.BoundsOverlap(min, max)) candidates.Add(m);
        }
    }

    /// <summary>
    /// Keeps one record per other collider and step. The first contact wins, so the stored velocity
    /// is the one before that contact's response.
    /// </summary>
    private void Remember(Collider own, Collider other, Vector3 relative, Vector3 point, Vector3 normal)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Other == other) return;
        touches.Add(new ContactRecord { Own = own, Other = other, RelativeVelocity = relative, Point = point, Normal = normal });
    }

    /// <summary>
    /// Moves triggers too, so the body's colliders keep their places relative to one another.
    /// </summary>
    private static void Translate(List<Collider> colliders, Vector3 delta)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].Shape.Translate(delta);
            colliders[i].ShapeVersion++;
        }
    }
}
