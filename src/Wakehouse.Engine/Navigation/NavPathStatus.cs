namespace Wakehouse.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: no mesh, or the start is too far from it.</summary>
    Invalid,

    /// <summary>The path ends at the point of the mesh nearest the destination.</summary>
    Complete,

    /// <summary>The destination lies beyond a closed area or on a part of the mesh that cannot be reached; the path ends at the nearest point that can.</summary>
    Partial,
}
