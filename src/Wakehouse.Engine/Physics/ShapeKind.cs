namespace Wakehouse.Engine.Physics;

/// <summary>Every collider reduces to an oriented box or to a segment swept by a radius (sphere and capsule).</summary>
internal enum ShapeKind : byte
{
    Box,
    Swept,
}
