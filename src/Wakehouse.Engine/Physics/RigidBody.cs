using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>
/// A body the physics moves (dynamic) or that code, animation and re-parenting move (kinematic). The colliders
/// on its object and its descendants are its shape. A dynamic body falls, bounces and slides against static
/// colliders and kinematic bodies and writes its world pose back to its transform; a kinematic one pushes nothing.
/// Dynamic bodies do not collide with one another or with character controllers.
/// </summary>
public sealed class RigidBody : Component
{
    private bool isKinematic;
    private float mass = 1f;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            // A body picked up and thrown again must not carry the speed it had before, nor its old contacts.
            if (value)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
            }
            Touching.Clear();
            WakeUp();
        }
    }

    public bool UseGravity { get; set; } = true;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "a body's mass is a positive number");
            mass = value;
        }
    }

    /// <summary>World units per second. Setting a speed wakes a sleeping body.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Radians per second about world axes; it turns the body but contacts do not spin it.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            angularVelocity = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Coulomb friction against what it rests on, 0 (ice) and up.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>The share of the closing speed it bounces back with, 0 to 1.</summary>
    public float Restitution { get; set; } = 0.2f;

    /// <summary>A body at rest is not simulated until something wakes it: a new speed, a push, a change beneath it.</summary>
    public bool IsSleeping
    {
        get => sleeping;
        set
        {
            if (value) Sleep();
            else WakeUp();
        }
    }

    public void WakeUp()
    {
        sleeping = false;
        SleepTimer = 0;
    }

    public void Sleep()
    {
        sleeping = true;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    // ---- kept by the physics world ----

    private bool sleeping;

    internal int Slot { get; set; } = -1;
    internal List<Collider> Colliders { get; } = new();

    /// <summary>What the body touched at the end of the last step, to report only first touches.</summary>
    internal List<Collider> Touching { get; } = new();

    internal float SleepTimer { get; set; }
    internal Vector3 LastPosition { get; set; }

    /// <summary>The speed of a kinematic body as its transform moved over the last step.</summary>
    internal Vector3 KinematicVelocity { get; set; }

    internal Vector3 VelocityField
    {
        get => velocity;
        set => velocity = value;
    }

    internal Vector3 AngularVelocityField
    {
        get => angularVelocity;
        set => angularVelocity = value;
    }

    protected internal override void OnEnable() => Host.Physics.AddBody(this);

    protected internal override void OnDisable() => Host.Physics.RemoveBody(this);
}
