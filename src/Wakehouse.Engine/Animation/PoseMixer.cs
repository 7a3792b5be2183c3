using System.Numerics;

namespace Wakehouse.Engine.Animation;

/// <summary>
/// Blends weighted clip samples per animated object and writes the result to the local transforms.
/// Where the weights of a frame add up to less than one, the rest of the weight stays with the pose the
/// object already has, so a fade that starts from rest starts from where the object is.
/// </summary>
internal sealed class PoseMixer
{
    private const float FullWeight = 0.9999f;

    private struct Slot
    {
        public float PositionWeight;
        public Vector3 Position;
        public float RotationWeight;
        public Quaternion Rotation;
        public float ScaleWeight;
        public Vector3 Scale;
        public float ActiveWeight;
        public bool Active;
    }

    private readonly Dictionary<Transform, int> slotOf = new();
    private readonly List<Transform> targets = new();
    private Slot[] slots = new Slot[4];

    /// <summary>Resolves a clip's paths below <paramref name="root"/>; a missing path is logged and skipped when playing.</summary>
    public ClipBinding Bind(AnimationClip clip, SceneObject root, string owner, bool report = true)
    {
        var tracks = clip.TrackArray;
        var indices = new int[tracks.Length];
        bool complete = true;
        for (int i = 0; i < tracks.Length; i++)
        {
            var path = tracks[i].Path;
            var target = path.Length == 0 ? root : root.FindChild(path);
            if (target == null)
            {
                indices[i] = -1;
                complete = false;
                if (report) root.Host.Log.Error($"{owner} on '{root.Name}': clip '{clip.Name}' animates '{path}', which is not there");
                continue;
            }
            indices[i] = SlotFor(target.Transform);
        }
        return new ClipBinding(clip, indices, complete);
    }

    public void Begin() => Array.Clear(slots, 0, targets.Count);

    public void Add(ClipBinding binding, float clipTime, float weight)
    {
        if (!(weight > 0)) return;
        var tracks = binding.Clip.TrackArray;
        var indices = binding.Slots;
        for (int i = 0; i < tracks.Length; i++)
        {
            int s = indices[i];
            if (s < 0) continue;
            var track = tracks[i];
            ref var slot = ref slots[s];
            if (track.HasPosition)
            {
                var p = track.SamplePosition(clipTime);
                float before = slot.PositionWeight;
                slot.PositionWeight += weight;
                slot.Position = before == 0 ? p : Vector3.Lerp(slot.Position, p, weight / slot.PositionWeight);
            }
            if (track.HasRotation)
            {
                var q = track.SampleRotation(clipTime);
                float before = slot.RotationWeight;
                slot.RotationWeight += weight;
                slot.Rotation = before == 0 ? q : ExactMath.Slerp(slot.Rotation, q, weight / slot.RotationWeight);
            }
            if (track.HasScale)
            {
                var v = track.SampleScale(clipTime);
                float before = slot.ScaleWeight;
                slot.ScaleWeight += weight;
                slot.Scale = before == 0 ? v : Vector3.Lerp(slot.Scale, v, weight / slot.ScaleWeight);
            }
            if (track.HasActive && weight > slot.ActiveWeight)
            {
                slot.ActiveWeight = weight;
                slot.Active = track.SampleActive(clipTime);
            }
        }
    }

    public void Apply()
    {
        int count = targets.Count;
        for (int s = 0; s < count; s++)
        {
            ref var slot = ref slots[s];
            var t = targets[s];
            // A pose that lands where the object already stands, to the bit, is not written: a door at rest
            // does not mark its boards and colliders as moved every frame.
            if (slot.PositionWeight > 0)
            {
                var p = slot.PositionWeight >= FullWeight ? slot.Position : Vector3.Lerp(t.LocalPosition, slot.Position, slot.PositionWeight);
                if (!SameBits(p, t.LocalPosition)) t.LocalPosition = p;
            }
            if (slot.RotationWeight > 0)
            {
                var q = slot.RotationWeight >= FullWeight ? slot.Rotation : ExactMath.Slerp(t.LocalRotation, slot.Rotation, slot.RotationWeight);
                // the transform keeps its rotations normalised: compare what it would keep
                if (!SameBits(Quaternion.Normalize(q), t.LocalRotation)) t.LocalRotation = q;
            }
            if (slot.ScaleWeight > 0)
            {
                var v = slot.ScaleWeight >= FullWeight ? slot.Scale : Vector3.Lerp(t.LocalScale, slot.Scale, slot.ScaleWeight);
                if (!SameBits(v, t.LocalScale)) t.LocalScale = v;
            }
        }
        // Switching objects runs their lifecycle, which may reach back into animation: poses first.
        for (int s = 0; s < count; s++)
            if (slots[s].ActiveWeight > 0) targets[s].SceneObject.SetActive(slots[s].Active);
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private int SlotFor(Transform t)
    {
        if (slotOf.TryGetValue(t, out int s)) return s;
        s = targets.Count;
        targets.Add(t);
        slotOf.Add(t, s);
        if (s >= slots.Length) Array.Resize(ref slots, slots.Length * 2);
        return s;
    }
}
