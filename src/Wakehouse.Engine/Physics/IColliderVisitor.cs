namespace Wakehouse.Engine.Physics;

/// <summary>Visits the candidates of a ray walk; a struct visitor keeps the walk free of allocations and calls through delegates.</summary>
internal interface IColliderVisitor
{
    /// <summary>How far along the ray the walk still needs to go: a nearest-hit visitor shortens it as it finds hits.</summary>
    float Reach { get; }

    void Visit(Collider collider);
}
