namespace Wakehouse.Engine.Physics;

/// <summary>Colliders, rigid bodies, ray casts, overlaps, trigger volumes and collisions of the scene.</summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>The layer that default ray casts skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but the ignore-ray-cast layer.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public PhysicsWorld(GameHost host) : base(host) { }
}
