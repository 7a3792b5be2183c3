namespace Wakehouse.Engine.Physics;

/// <summary>What a registered collider is to the world, which decides the list it lives in.</summary>
internal enum ColliderRole : byte
{
    /// <summary>No rigid body: in the static grid.</summary>
    Static,

    /// <summary>Belongs to a rigid body or is a character controller: tested one by one.</summary>
    Mover,
}
