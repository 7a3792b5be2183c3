using System.Numerics;
using Wakehouse.Engine;

namespace Wakehouse.Bench;

/// <summary>The per-frame work of a typical prop: turn, bob, and read back the world pose.</summary>
public sealed class Spinner : Component
{
    private Vector3 origin;
    private float angle;

    public float Speed { get; set; } = 1f;

    /// <summary>Keeps the optimiser from dropping the pose reads.</summary>
    public float Checksum { get; private set; }

    protected internal override void Start()
    {
        origin = Transform.LocalPosition;
        angle = Speed;
    }

    protected internal override void Update()
    {
        angle += Time.DeltaTime * Speed;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        Transform.LocalPosition = origin + new Vector3(0, MathF.Sin(angle) * 0.1f, 0);
        var forward = Transform.Forward;
        Checksum += Transform.Position.Y + forward.X;
    }
}
