using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>
/// An upright capsule that moves only when told to: it slides along walls, climbs steps up to
/// <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>, and keeps to the ground walking down.
/// It is a body for trigger volumes. Disabled, it neither moves nor blocks, yet it still counts as standing
/// in the volumes it stands in, so switching it off in a volume reports no leave.
/// </summary>
public sealed class CharacterController : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private float fallSpeed;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    /// <summary>Full height including both rounded ends.</summary>
    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    /// <summary>The highest ledge it walks up without a jump.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>The steepest slope, in degrees, it stands and walks on.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Standing on something walkable after the last move.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>The speed of the last move: how far it actually went over the frame's time.</summary>
    public Vector3 Velocity { get; internal set; }

    public CollisionFlags CollisionFlags { get; internal set; }

    /// <summary>Moves by <paramref name="motion"/> world units, stopped and deflected by what it meets. Gravity is the caller's.</summary>
    public CollisionFlags Move(Vector3 motion) => IsActiveAndEnabled ? Host.Physics.MoveController(this, motion) : CollisionFlags.None;

    /// <summary>Walks at a horizontal speed (units per second) for this frame and falls under the world's gravity.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!IsActiveAndEnabled) return false;
        float dt = Time.DeltaTime;
        if (dt <= 0) return IsGrounded;
        fallSpeed += Host.Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        if (IsGrounded || ((CollisionFlags & CollisionFlags.Above) != 0 && fallSpeed > 0)) fallSpeed = 0;
        return IsGrounded;
    }

    /// <summary>The last move ended clear of everything; a move that then runs into a deadlock is refused.</summary>
    internal bool Settled { get; set; }

    internal override void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, out Shape shape) =>
        shape = CapsuleGeometry.Build(position, rotation, scale, Center, radius, height, Vector3.UnitY);

    protected internal override void OnDestroy() => Host.Physics.ForgetController(this);
}
