using Wakehouse.Engine.Physics;

namespace Wakehouse.Engine.Tests.Physics;

/// <summary>Keeps a copy of every collision report its object receives (the reports themselves are reused).</summary>
public sealed class ImpactJournal : Component
{
    public List<Impact> Impacts { get; } = new();

    protected internal override void OnCollisionEnter(Collision collision) =>
        Impacts.Add(new Impact(collision.Collider, collision.Other, collision.RelativeVelocity, collision.Normal));
}
