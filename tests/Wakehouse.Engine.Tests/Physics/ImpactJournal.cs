using Wakehouse.Engine.Physics;

namespace Wakehouse.Engine.Tests.Physics;

/// <summary>Keeps every collision report its object receives.</summary>
public sealed class ImpactJournal : Component
{
    public List<Collision> Impacts { get; } = new();

    protected internal override void OnCollisionEnter(Collision collision) => Impacts.Add(collision);
}
