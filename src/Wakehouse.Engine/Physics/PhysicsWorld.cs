/*
 * Keeps each registered collider in one list and also in either statics, which feed a grid rebuilt
 * when dirty, or movers, which queries test one by one. Slot and RoleSlot hold its index in those
 * lists, so removal can swap the last entry into the gap. FlagPose queues colliders for SyncPoses,
 * which FixedStep runs before it simulates bodies, updates trigger pairs and sends messages.
 * Changed shapes leave boxes in disturbed, and the next SyncPoses wakes sleeping bodies near them.
 */
using System.Numerics;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Engine.Physics;

/// <summary>
/// Colliders, rigid bodies, ray casts, overlaps, trigger volumes and collisions of the scene. Once per fixed
/// step it reads the colliders' transforms, moves the dynamic bodies, and reports first touches, then the
/// trigger leaves and enters since the step before. Queries see the colliders where the last fixed step (or
/// their enabling, or <see cref="SyncTransforms"/>) found them.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>The layer that default ray casts skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but the ignore-ray-cast layer.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    private readonly List<Collider> colliders = new();
    private readonly List<Collider> statics = new();
    private readonly List<Collider> movers = new();
    private readonly List<RigidBody> bodies = new();
    /// <summary>
    /// Switched-off controllers that the trigger step is still given. They are in neither colliders
    /// nor movers, so SyncPoses reads their poses separately.
    /// </summary>
    private readonly List<CharacterController> dormant = new();
    private readonly List<Collider> scratch = new();
    /// <summary>
    /// SyncPoses swaps these two lists, so a collider flagged while one is being read lands in the
    /// other and waits for the next look.
    /// </summary>
    private List<Collider> posesToRead = new();
    private List<Collider> posesReading = new();
    private readonly List<Bounds> disturbed = new();
    private readonly List<ContactRecord> firstTouches = new();
    private readonly List<TriggerPair> enters = new();
    private readonly List<TriggerPair> leaves = new();
    private readonly Collision report = new();
    private readonly StaticGrid grid = new();
    private readonly TriggerTracker triggers = new();
    private readonly BodySimulation simulation;
    private readonly ControllerMotion controllers;
    private bool gridDirty = true;
    private int stamp;
    private int nextId;
    private long nextOrder;

    public PhysicsWorld(GameHost host) : base(host)
    {
        simulation = new BodySimulation(this);
        controllers = new ControllerMotion(this);
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;

    public int RigidBodyCount => bodies.Count;

    /// <summary>(Volume, body) pairs overlapping at the last fixed step.</summary>
    public int TriggerPairCount => triggers.PairCount;

    internal List<Collider> Movers => movers;

    // ---- queries ----

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// The nearest non-trigger collider on the masked layers that the ray enters within <paramref name="maxDistance"/>.
    /// Trigger volumes, and any collider the ray starts inside, are passed through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        // The direction comes back with length 1, so hit distances are world units whatever length
        // the caller passed.
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        EnsureGrid();
        var visitor = new NearestHit(origin, direction, maxDistance, layerMask);
        // The visitor is a struct and goes by reference, so the nearest hit from the grid is kept
        // and already limits the tests against the movers below.
        grid.Walk(origin, direction, maxDistance, ++stamp, ref visitor);
        for (int i = 0; i < movers.Count; i++) visitor.Visit(movers[i]);
        if (visitor.Found == null) return false;
        hit = new RaycastHit(visitor.Found, visitor.Found.Body, origin + direction * visitor.Distance, visitor.Normal, visitor.Distance);
        return true;
    }

    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask);

    /// <summary>Every collider the ray enters, nearest first, under the same rules as <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        results.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance)) return 0;
        EnsureGrid();
        var visitor = new AllHits(origin, direction, maxDistance, layerMask, results);
        grid.Walk(origin, direction, maxDistance, ++stamp, ref visitor);
        for (int i = 0; i < movers.Count; i++) visitor.Visit(movers[i]);
        // Insertion sort in place: hits at equal distances keep the order in which they were
        // found.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Distance > h.Distance) { results[j + 1] = results[j]; j--; }
            results[j + 1] = h;
        }
        return results.Count;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with every collider on the masked layers that touches the sphere, in the
    /// order the colliders were enabled; returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        results.Clear();
        // The negated comparison also turns away a NaN radius, which a plain radius < 0 would let
        // through. Zero is accepted.
        if (!(radius >= 0) || !float.IsFinite(radius) || !IsFinite(center)) return 0;
        EnsureGrid();
        var sphere = Shape.Sphere(center, radius);
        grid.Query(sphere.Min, sphere.Max, ++stamp, results);
        // a mover whose box misses the sphere's would fail the overlap below: it is left out at once
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            if (sphere.BoundsOverlap(m.Shape.Min, m.Shape.Max)) results.Add(m);
        }
        // Filters in place: keep never runs ahead of i, so an entry is read before its place is
        // written over.
        int keep = 0;
        for (int i = 0; i < results.Count; i++)
        {
            var c = results[i];
            if (c.IsTrigger && !includeTriggers) continue;
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (!ShapeMath.Overlaps(sphere, c.Shape)) continue;
            results[keep++] = c;
        }
        results.RemoveRange(keep, results.Count - keep);
        // Removals swap entries about in the mover list, so the order of enabling has to be
        // restored from Order.
        SortByOrder(results);
        return results.Count;
    }

    /// <summary>Every collider taking part now, in the order they were enabled (the navigation bake reads the static ones).</summary>
    public int GetColliders(List<Collider> results)
    {
        results.Clear();
        results.AddRange(colliders);
        SortByOrder(results);
        return results.Count;
    }

    /// <summary>Reads every collider's transform now, for a query that must see a pose set since the last fixed step.</summary>
    public void SyncTransforms() => SyncPoses();

    // ---- the fixed step ----

    protected internal override void FixedStep(float dt)
    {
        // Poses come first, because the simulation and the trigger step work from the shapes read
        // here.
        SyncPoses();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var p = b.Transform.Position;
            // A kinematic body's speed is measured from how far its transform went since the last
            // step: 0.2 units in 0.02 seconds is 10 units per second.
            b.KinematicVelocity = b.IsKinematic ? (p - b.LastPosition) / dt : Vector3.Zero;
            b.LastPosition = p;
        }
        // SyncPoses may have marked the grid dirty, and QueryStatics does not rebuild it.
        EnsureGrid();
        firstTouches.Clear();
        enters.Clear();
        leaves.Clear();
        simulation.Step(dt, bodies, movers, firstTouches);
        triggers.Step(colliders, movers, dormant, enters, leaves);

        // Messages wait until the simulation and the trigger step are done, so handlers that
        // enable, disable or move colliders do not change the lists those are walking.
        for (int i = 0; i < firstTouches.Count; i++) PhysicsMessages.CollisionEnter(Host, firstTouches[i], report);
        for (int i = 0; i < leaves.Count; i++) PhysicsMessages.TriggerExit(Host, leaves[i]);
        for (int i = 0; i < enters.Count; i++) PhysicsMessages.TriggerEnter(Host, enters[i]);
    }

    protected internal override void SceneUnloading()
    {
        // Colliders are marked unregistered by hand because the lists are emptied whole; a later
        // OnDisable then finds nothing to do in Unregister. For the same reason the watcher count
        // is set to 0 here instead of being counted down. The id and order counters run on, so ids
        // are not handed out again.
        foreach (var c in colliders)
        {
            c.Slot = -1;
            c.RoleSlot = -1;
            c.Body = null;
            c.PoseFlagged = false;
            c.Transform.PoseWatchers = 0;
        }
        posesToRead.Clear();
        posesReading.Clear();
        foreach (var b in bodies)
        {
            b.Slot = -1;
            b.Colliders.Clear();
            b.Touching.Clear();
        }
        colliders.Clear();
        statics.Clear();
        movers.Clear();
        bodies.Clear();
        dormant.Clear();
        disturbed.Clear();
        firstTouches.Clear();
        enters.Clear();
        leaves.Clear();
        triggers.Clear();
        // The grid was built from the old statics, so the next query must rebuild it.
        gridDirty = true;
    }

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion)
    {
        EnsureGrid();
        return controllers.Move(cc, motion);
    }

    /// <summary>
    /// Uses the grid as it stands: the caller must have run EnsureGrid first, as MoveController and
    /// FixedStep do.
    /// </summary>
    internal void QueryStatics(Vector3 min, Vector3 max, List<Collider> results) => grid.Query(min, max, ++stamp, results);

    /// <summary>A disabled controller still stands in its volumes while its object is active in the scene.</summary>
    internal static bool IsStandingIn(CharacterController cc) =>
        !cc.IsDestroyed && cc.SceneObjectOrNull is { ActiveInHierarchy: true, IsLiveInScene: true, IsDestroyed: false };

    private void SyncPoses()
    {
        // Only colliders whose object's pose or shape may have changed since the last look can have moved;
        // they are read in the world's own order of colliders, as a walk over all of them would read them.
        (posesReading, posesToRead) = (posesToRead, posesReading);
        var flagged = posesReading;
        // Colliders unregistered since they were flagged have slot -1, so they sort to the front
        // and are skipped below.
        SortBySlot(flagged);
        for (int i = 0; i < flagged.Count; i++)
        {
            var c = flagged[i];
            // Cleared before the pose is read, so that a change from here on can queue the
            // collider again.
            c.PoseFlagged = false;
            if (!c.IsRegistered) continue;
            var parent = c.SceneObject.Parent;
            // A new parent can mean a different rigid body even when the world pose is the same,
            // so this check does not depend on SyncPose.
            if (parent != c.CachedParent)
            {
                c.CachedParent = parent;
                Reattach(c);
            }
            // SyncPose overwrites the shape. The old box is kept so that the disturbed area covers
            // both ends of the move: bodies that lost their support wake, and so do those it
            // arrived at.
            var oldMin = c.Shape.Min;
            var oldMax = c.Shape.Max;
            bool moved = c.SyncPose();
            // a pose that never equals itself reads as moved at every look
            if (!c.PoseComparable) FlagPose(c);
            if (!moved) continue;

            var body = c.Body;
            if (c.Role == ColliderRole.Static)
            {
                gridDirty = true;
                Disturb(Vector3.Min(oldMin, c.Shape.Min), Vector3.Max(oldMax, c.Shape.Max));
                Reattach(c);
            }
            else if (body != null)
            {
                // A kinematic body wakes its neighbours through the disturbed box; a dynamic one
                // whose collider moved is woken itself.
                if (body.IsKinematic) Disturb(Vector3.Min(oldMin, c.Shape.Min), Vector3.Max(oldMax, c.Shape.Max));
                else body.WakeUp();
            }
        }
        flagged.Clear();
        // Runs backwards so that RemoveAt skips no entry. A controller whose object is merely
        // inactive stays listed with its last pose.
        for (int i = dormant.Count - 1; i >= 0; i--)
        {
            if (dormant[i].IsDestroyed) dormant.RemoveAt(i);
            else if (IsStandingIn(dormant[i])) dormant[i].SyncPose();
        }
        // Comes last, so that the boxes are compared with shapes that are all up to date.
        WakeDisturbed();
    }

    /// <summary>The object's transform or one above it changed: its colliders read their poses at the next look.</summary>
    internal void PoseMayHaveMoved(SceneObject obj)
    {
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { IsRegistered: true } c) FlagPose(c);
    }

    internal void FlagPose(Collider c)
    {
        // The flag mirrors membership of the queue and keeps a collider from being queued twice.
        if (c.PoseFlagged) return;
        c.PoseFlagged = true;
        posesToRead.Add(c);
    }

    private static void SortBySlot(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Slot > c.Slot) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    private void WakeDisturbed()
    {
        if (disturbed.Count == 0) return;
        // The widened box lets a body lying close to the change, without overlapping it, wake as
        // well.
        var margin = new Vector3(BodySimulation.ContactMargin * 2f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsSleeping || b.IsKinematic) continue;
            // The search ends with the first collider that wakes the body.
            for (int k = 0; k < b.Colliders.Count && b.IsSleeping; k++)
            {
                ref readonly var s = ref b.Colliders[k].Shape;
                var box = new Bounds(s.Min - margin, s.Max + margin);
                for (int d = 0; d < disturbed.Count; d++)
                    if (box.Intersects(disturbed[d])) { b.WakeUp(); break; }
            }
        }
        disturbed.Clear();
    }

    private void Disturb(Vector3 min, Vector3 max) => disturbed.Add(new Bounds(min, max));

    private void EnsureGrid()
    {
        if (!gridDirty) return;
        grid.Rebuild(statics);
        gridDirty = false;
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.IsRegistered) return;
        // Back among the movers, it must leave this list, or the trigger step would be given it
        // twice.
        if (c is CharacterController cc) dormant.Remove(cc);
        // The id is given once and survives disabling, while Order is renewed on each
        // registration, which moves the collider to the end of overlap results.
        if (c.Id == 0) c.Id = ++nextId;
        c.Order = ++nextOrder;
        c.Slot = colliders.Count;
        colliders.Add(c);
        triggers.CollidersChanged();
        c.CachedParent = c.SceneObject.Parent;
        // A count rather than a flag, because one object can carry several colliders; Unregister
        // takes one off.
        c.Transform.PoseWatchers++;
        // Makes SyncPose rebuild the shape even at an unchanged pose, so that Disturb below gets a
        // current box.
        c.ShapeDirty = true;
        c.SyncPose();
        FlagPose(c);
        Attach(c);
        Disturb(c.Shape.Min, c.Shape.Max);
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered) return;
        Detach(c);
        int slot = c.Slot;
        int last = colliders.Count - 1;
        // The last collider fills the gap: with slots 0 to 4, removing slot 1 moves 4 to 1. If c
        // is itself the last, it is written over itself, which is why its own slot is set to -1
        // only afterwards.
        colliders[slot] = colliders[last];
        colliders[slot].Slot = slot;
        colliders.RemoveAt(last);
        c.Slot = -1;
        c.Transform.PoseWatchers--;
        triggers.CollidersChanged();
        Disturb(c.Shape.Min, c.Shape.Max);
        // Tells a controller that was only switched off from one whose object was destroyed or
        // deactivated; the latter is not kept.
        if (c is CharacterController cc && IsStandingIn(cc) && !dormant.Contains(cc)) dormant.Add(cc);
    }

    internal void ForgetController(CharacterController cc) => dormant.Remove(cc);

    internal void ColliderRoleChanged(Collider c)
    {
        triggers.CollidersChanged();
        // A sleeping body may rest on a collider that has just stopped blocking, or lie inside one
        // that now does. The collider stays in its list, as triggers and solid colliders share
        // them.
        Disturb(c.Shape.Min, c.Shape.Max);
    }

    internal void ColliderShapeChanged(Collider c)
    {
        var oldMin = c.Shape.Min;
        var oldMax = c.Shape.Max;
        if (!c.SyncPose()) return;
        Disturb(Vector3.Min(oldMin, c.Shape.Min), Vector3.Max(oldMax, c.Shape.Max));
        if (c.Role == ColliderRole.Static) gridDirty = true;
    }

    internal void AddBody(RigidBody b)
    {
        if (b.Slot >= 0) return;
        b.Slot = bodies.Count;
        bodies.Add(b);
        // Without this the first kinematic velocity would be measured from a stale position.
        b.LastPosition = b.Transform.Position;
        b.Touching.Clear();
        b.WakeUp();
        scratch.Clear();
        b.SceneObject.GetComponentsInChildren(scratch);
        // The body already has its slot, which FindBody requires. A child collider with a nearer
        // registered body of its own keeps that one, since Reattach then finds nothing changed.
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i].IsRegistered) Reattach(scratch[i]);
        scratch.Clear();
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.Slot < 0) return;
        int slot = b.Slot;
        int last = bodies.Count - 1;
        bodies[slot] = bodies[last];
        bodies[slot].Slot = slot;
        bodies.RemoveAt(last);
        // Must precede the loop below: with slot -1 FindBody no longer accepts this body, so its
        // colliders leave it and, unless they are controllers, become static.
        b.Slot = -1;
        b.Touching.Clear();
        scratch.Clear();
        // Works on a copy, because Reattach removes entries from the body's own list.
        scratch.AddRange(b.Colliders);
        for (int i = 0; i < scratch.Count; i++) Reattach(scratch[i]);
        scratch.Clear();
    }

    private static RigidBody? FindBody(Collider c)
    {
        var body = c.SceneObject.GetComponentInParent<RigidBody>();
        // A body that is not in the world's list counts as none.
        return body != null && body.Slot >= 0 ? body : null;
    }

    private void Reattach(Collider c)
    {
        var body = FindBody(c);
        var role = body != null || c is CharacterController ? ColliderRole.Mover : ColliderRole.Static;
        // Nothing to do when body and role are unchanged; the slot test still lets through a
        // collider that is in no list yet.
        if (body == c.Body && role == c.Role && c.RoleSlot >= 0) return;
        Detach(c);
        Attach(c);
    }

    private void Attach(Collider c)
    {
        // The body decides the role, the role decides the list, and RoleSlot must be taken before
        // the collider is added.
        c.Body = FindBody(c);
        c.Role = c.Body != null || c is CharacterController ? ColliderRole.Mover : ColliderRole.Static;
        var list = c.Role == ColliderRole.Static ? statics : movers;
        c.RoleSlot = list.Count;
        list.Add(c);
        c.Body?.Colliders.Add(c);
        if (c.Role == ColliderRole.Static) gridDirty = true;
    }

    private void Detach(Collider c)
    {
        if (c.RoleSlot < 0) return;
        // Role still names the list the collider was put in, so it must not change before Detach
        // is done.
        var list = c.Role == ColliderRole.Static ? statics : movers;
        int slot = c.RoleSlot;
        int last = list.Count - 1;
        list[slot] = list[last];
        list[slot].RoleSlot = slot;
        list.RemoveAt(last);
        c.RoleSlot = -1;
        c.Body?.Colliders.Remove(c);
        c.Body = null;
        if (c.Role == ColliderRole.Static) gridDirty = true;
    }

    private static void SortByOrder(List<Collider> list)
    {
        // Order values differ between registered colliders, so the result does not depend on how
        // the list arrived.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Order > c.Order) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        // Rejects negative and NaN distances; zero and infinity pass, the latter being the default
        // for an unlimited ray.
        if (!(maxDistance >= 0) || !IsFinite(origin) || !IsFinite(direction)) return false;
        float len = direction.Length();
        // Too short to hold a direction, and dividing by a zero length would give NaN. Otherwise
        // (0, 0, 5) becomes (0, 0, 1).
        if (len < 1e-12f) return false;
        direction /= len;
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
