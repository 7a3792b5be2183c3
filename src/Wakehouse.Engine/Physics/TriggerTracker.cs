using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>
/// Keeps the set of overlapping (volume, body) pairs from one fixed step to the next; the difference is the
/// enters and leaves. Bodies are the colliders of rigid bodies and character controllers; static colliders
/// never report.
/// </summary>
internal sealed class TriggerTracker
{
    private List<TriggerPair> previous = new();
    private List<TriggerPair> current = new();
    private HashSet<long> previousKeys = new();
    private HashSet<long> currentKeys = new();

    // The volumes among the colliders, in the colliders' order; gathered again only after the world's
    // colliders or their trigger flags change, so a step does not walk the whole house to find them.
    private readonly List<Collider> volumes = new();
    private bool volumesStale = true;

    // The movers' boxes side by side, so each volume sweeps them without touching a collider that is nowhere near.
    private Vector3[] moverMin = new Vector3[16];
    private Vector3[] moverMax = new Vector3[16];

    public int PairCount => previous.Count;

    /// <summary>A collider joined or left the world, or became or stopped being a trigger.</summary>
    public void CollidersChanged() => volumesStale = true;

    public void Step(List<Collider> colliders, List<Collider> movers, List<CharacterController> dormant, List<TriggerPair> enters, List<TriggerPair> leaves)
    {
        current.Clear();
        currentKeys.Clear();
        if (volumesStale) GatherVolumes(colliders);
        GatherMoverBounds(movers);
        var min = moverMin;
        var max = moverMax;
        int moverCount = movers.Count;
        for (int i = 0; i < volumes.Count; i++)
        {
            var volume = volumes[i];
            for (int j = 0; j < moverCount; j++)
            {
                // the boxes first: a pair that fails them would fail the full test below as well
                if (!volume.Shape.BoundsOverlap(min[j], max[j])) continue;
                Consider(volume, movers[j]);
            }
            for (int j = 0; j < dormant.Count; j++)
                if (PhysicsWorld.IsStandingIn(dormant[j])) Consider(volume, dormant[j]);
        }

        // Most steps find the very pairs of the step before, in the same order: nothing entered or left.
        if (!SamePairs(previous, current))
        {
            for (int i = 0; i < previous.Count; i++)
                if (!currentKeys.Contains(previous[i].Key)) leaves.Add(previous[i]);
            for (int i = 0; i < current.Count; i++)
                if (!previousKeys.Contains(current[i].Key)) enters.Add(current[i]);
        }

        (previous, current) = (current, previous);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
    }

    private bool StillOverlapping(Collider volume, Collider body)
    {
        int at = current.Count;
        if (at >= previous.Count) return false;
        var before = previous[at];
        return before.Volume == volume && before.Body == body &&
            before.VolumeShape == volume.ShapeVersion && before.BodyShape == body.ShapeVersion;
    }

    private static bool SamePairs(List<TriggerPair> a, List<TriggerPair> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i].Key != b[i].Key) return false;
        return true;
    }

    public void Clear()
    {
        previous.Clear();
        current.Clear();
        previousKeys.Clear();
        currentKeys.Clear();
        volumes.Clear();
        volumesStale = true;
    }

    private void GatherVolumes(List<Collider> colliders)
    {
        volumes.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger && c is not CharacterController) volumes.Add(c);
        }
        volumesStale = false;
    }

    private void GatherMoverBounds(List<Collider> movers)
    {
        if (moverMin.Length < movers.Count)
        {
            int size = Math.Max(movers.Count, moverMin.Length * 2);
            moverMin = new Vector3[size];
            moverMax = new Vector3[size];
        }
        for (int j = 0; j < movers.Count; j++)
        {
            ref readonly var s = ref movers[j].Shape;
            moverMin[j] = s.Min;
            moverMax[j] = s.Max;
        }
    }

    private void Consider(Collider volume, Collider body)
    {
        if (body.IsTrigger && body is not CharacterController) return;
        if (body.Body != null && body.Body == volume.Body) return;
        if (body.SceneObjectOrNull == volume.SceneObjectOrNull) return;
        // the pair at this place the step before, neither shape changed since: it overlaps still
        if (!StillOverlapping(volume, body) && !ShapeMath.Overlaps(volume.Shape, body.Shape)) return;
        var pair = new TriggerPair(volume, body);
        if (currentKeys.Add(pair.Key)) current.Add(pair);
    }
}
