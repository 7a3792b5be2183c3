/*
 * Keeps a local pose as the source of truth and derives the world pose from it on demand. Setters
 * write local values and call MarkStale, which flags the subtree and notifies physics; world
 * getters call Refresh, which recomputes from the parent chain. World setters convert their value
 * into the parent's space and store it as local. The stale flag links both halves: a stale
 * transform has only stale descendants, and marking relies on that to stop early.
 */
using System.Numerics;

namespace Wakehouse.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. The world pose is cached and
/// recomputed lazily; changing a transform marks its whole subtree stale.
/// Conventions: right-handed, +Y up, forward is -Z, right is +X.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private bool stale = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>Colliders of this object taking part in the physics: they hear when its world pose may have moved.</summary>
    internal int PoseWatchers { get; set; }

    public SceneObject SceneObject { get; }
    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkStale(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkStale(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkStale(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        // Reverses what Refresh does: subtract the parent's position, undo its rotation, divide by
        // its scale. With an unrotated parent at (10,0,0) and scale 2, world (14,0,0) becomes
        // local (2,0,0).
        set
        {
            var parent = Parent;
            if (parent == null) { LocalPosition = value; return; }
            var inv = Quaternion.Inverse(parent.Rotation);
            LocalPosition = SafeDivide(Vector3.Transform(value - parent.Position, inv), parent.LossyScale);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            var parent = Parent;
            // Refresh computes world as parent times local, so the inverse goes on the left.
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World scale, ignoring any shear a rotated non-uniform parent would add.</summary>
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            // System.Numerics multiplies row vectors, so the leftmost matrix applies first: scale,
            // then rotate, then translate, matching TransformPoint.
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that the subtree is marked once, not once per property.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkStale();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        return SafeDivide(Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation)), worldScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the object so that its forward axis points at a world position (full 3D).</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void Rotate(Vector3 axis, float degrees)
    {
        // Multiplying on the right turns about the object's own axis, after its current rotation.
        // The axis must not be zero, since normalising divides by its length.
        LocalRotation = localRotation * ExactMath.AxisAngle(Vector3.Normalize(axis), MathUtil.DegToRad(degrees));
    }

    internal void MarkStale()
    {
        // Stopping here is sound because Refresh refreshes the parent first: if this one is stale,
        // nothing below it can be fresh. Several changes between two reads therefore notify
        // physics once.
        if (stale) return;
        stale = true;
        if (PoseWatchers > 0) SceneObject.Host.Physics.PoseMayHaveMoved(SceneObject);
        var children = SceneObject.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkStale();
    }

    /// <summary>
    /// Clears the flag first to get past the early return in MarkStale, so watchers are told even
    /// if this transform was already stale. Children that are already stale still stop there.
    /// </summary>
    internal void ForceStale()
    {
        stale = false;
        MarkStale();
    }

    private void Refresh()
    {
        if (!stale) return;
        var parent = Parent;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            // Must come first, as the lines below read the parent's cached fields directly.
            parent.Refresh();
            worldScale = parent.worldScale * localScale;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            // The offset is scaled and rotated by the parent only; this object's own scale and
            // rotation do not move its origin.
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.worldScale, parent.worldRotation);
        }
        stale = false;
    }

    /// <summary>
    /// A zero scale on an axis yields 0 there instead of infinity or NaN, since the original
    /// coordinate cannot be recovered.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 v, Vector3 s) => new(
        s.X == 0 ? 0 : v.X / s.X,
        s.Y == 0 ? 0 : v.Y / s.Y,
        s.Z == 0 ? 0 : v.Z / s.Z);
}
