using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>
/// A shape on a scene object, posed by the object's transform (position, rotation and scale). Trigger
/// colliders are volumes that report enters and leaves instead of blocking. A collider takes part in the
/// physics while it is enabled and its object is active.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (IsRegistered) Host.Physics.ColliderRoleChanged(this);
        }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>Static colliders with this flag are walkable surfaces for the navigation bake.</summary>
    public bool Walkable { get; set; }

    /// <summary>The rigid body this collider belongs to: on its own object or the nearest ancestor.</summary>
    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public Quaternion WorldRotation => Transform.Rotation;

    /// <summary>The world box around the shape where its transform stands now.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var t = Transform;
            BuildShape(t.Position, t.Rotation, t.LossyScale, out var s);
            return new Bounds(s.Min, s.Max);
        }
    }

    // ---- kept by the physics world ----

    /// <summary>Index in the world's collider list; -1 while not registered.</summary>
    internal int Slot { get; set; } = -1;
    internal int RoleSlot { get; set; } = -1;
    internal bool IsRegistered => Slot >= 0;

    /// <summary>Unique for the life of the host: keys trigger pairs.</summary>
    internal int Id { get; set; }

    /// <summary>Registration sequence: the order overlap queries report in.</summary>
    internal long Order { get; set; }

    internal int Stamp { get; set; }
    internal ColliderRole Role { get; set; }
    internal RigidBody? Body { get; set; }
    internal SceneObject? CachedParent { get; set; }
    internal bool ShapeDirty { get; set; } = true;

    /// <summary>Waiting for the world's next look at the poses: its object's pose or its shape may have changed since the last.</summary>
    internal bool PoseFlagged { get; set; }

    /// <summary>False while the pose last read holds a NaN, which never equals itself and so reads as moved every time.</summary>
    internal bool PoseComparable { get; private set; } = true;

    internal Shape Shape;

    /// <summary>Counts the changes of <see cref="Shape"/>: two equal readings mean the same shape in the same place.</summary>
    internal int ShapeVersion { get; set; }

    private Vector3 posedPosition;
    private Quaternion posedRotation;
    private Vector3 posedScale;

    /// <summary>A size, radius or centre changed: queries see the new shape at once.</summary>
    internal void ShapeChanged()
    {
        ShapeDirty = true;
        if (IsRegistered) Host.Physics.ColliderShapeChanged(this);
    }

    /// <summary>The shape of this collider for a given world pose of its object.</summary>
    internal abstract void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, out Shape shape);

    /// <summary>Re-reads the transform; true when the shape moved or changed.</summary>
    internal bool SyncPose()
    {
        var t = Transform;
        var p = t.Position;
        var r = t.Rotation;
        var s = t.LossyScale;
        if (!ShapeDirty && p == posedPosition && r == posedRotation && s == posedScale) return false;
        posedPosition = p;
        posedRotation = r;
        posedScale = s;
        PoseComparable = !IsNaN(p.X + p.Y + p.Z + r.X + r.Y + r.Z + r.W + s.X + s.Y + s.Z);
        ShapeDirty = false;
        BuildShape(p, r, s, out Shape);
        ShapeVersion++;
        return true;
    }

    // a sum is NaN when any of its terms is (infinities of both signs make one too, which costs no more than another look)
    private static bool IsNaN(float sum) => float.IsNaN(sum);

    protected internal override void OnEnable() => Host.Physics.Register(this);

    protected internal override void OnDisable() => Host.Physics.Unregister(this);
}
