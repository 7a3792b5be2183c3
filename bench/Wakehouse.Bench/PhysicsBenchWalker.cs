using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Bench;

/// <summary>Walks the player round the ground floor and keeps throwing the loose items, so nothing in the bench settles to sleep.</summary>
internal sealed class PhysicsBenchWalker : Component
{
    public CharacterController Player { get; set; } = null!;
    public List<RigidBody> Items { get; } = new();

    private float heading;
    private float throwTimer;
    private int next;

    protected internal override void Update() => Tick();

    /// <summary>One frame of walking and throwing; the bench also calls it between bare physics steps.</summary>
    public void Tick()
    {
        heading += Time.DeltaTime * 0.7f;
        Player.SimpleMove(new Vector3(MathF.Cos(heading), 0, MathF.Sin(heading)) * 2.5f);

        throwTimer += Time.DeltaTime;
        if (throwTimer < 0.4f || Items.Count == 0) return;
        throwTimer = 0;
        var item = Items[next++ % Items.Count];
        item.Velocity = new Vector3(MathF.Sin(heading * 3f), 3f, MathF.Cos(heading * 5f)) * 2f;
    }
}
