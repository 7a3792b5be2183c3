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

    public int PairCount => previous.Count;

    public void Step(List<Collider> colliders, List<Collider> movers, List<CharacterController> dormant, List<TriggerPair> enters, List<TriggerPair> leaves)
    {
        current.Clear();
        currentKeys.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var volume = colliders[i];
            if (!volume.IsTrigger || volume is CharacterController) continue;
            for (int j = 0; j < movers.Count; j++) Consider(volume, movers[j]);
            for (int j = 0; j < dormant.Count; j++)
                if (PhysicsWorld.IsStandingIn(dormant[j])) Consider(volume, dormant[j]);
        }

        for (int i = 0; i < previous.Count; i++)
            if (!currentKeys.Contains(previous[i].Key)) leaves.Add(previous[i]);
        for (int i = 0; i < current.Count; i++)
            if (!previousKeys.Contains(current[i].Key)) enters.Add(current[i]);

        (previous, current) = (current, previous);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
    }

    public void Clear()
    {
        previous.Clear();
        current.Clear();
        previousKeys.Clear();
        currentKeys.Clear();
    }

    private void Consider(Collider volume, Collider body)
    {
        if (body.IsTrigger && body is not CharacterController) return;
        if (body.Body != null && body.Body == volume.Body) return;
        if (body.SceneObjectOrNull == volume.SceneObjectOrNull) return;
        if (!ShapeMath.Overlaps(volume.Shape, body.Shape)) return;
        var pair = new TriggerPair(volume, body);
        if (currentKeys.Add(pair.Key)) current.Add(pair);
    }
}
