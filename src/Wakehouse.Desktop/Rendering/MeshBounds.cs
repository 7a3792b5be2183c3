using System.Numerics;

namespace Wakehouse.Desktop.Rendering;

/// <summary>The box round a merged mesh's vertices, in the world: what decides whether it is in view and which lamps reach it.</summary>
public readonly record struct MeshBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Centre => (Min + Max) * 0.5f;

    /// <summary>The radius of the sphere round the box, about its centre.</summary>
    public float Radius => (Max - Min).Length() * 0.5f;

    public static MeshBounds Of(List<Vector3> positions)
    {
        if (positions.Count == 0) return new MeshBounds(Vector3.Zero, Vector3.Zero);
        Vector3 min = positions[0], max = positions[0];
        for (int i = 1; i < positions.Count; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        return new MeshBounds(min, max);
    }

    /// <summary>A box round a sphere.</summary>
    public static MeshBounds Around(Vector3 centre, float radius) => new(centre - new Vector3(radius), centre + new Vector3(radius));

    /// <summary>Whether the two boxes meet, or come within <paramref name="slack"/> of each other.</summary>
    public bool Overlaps(in MeshBounds other, float slack) =>
        Min.X <= other.Max.X + slack && other.Min.X <= Max.X + slack &&
        Min.Y <= other.Max.Y + slack && other.Min.Y <= Max.Y + slack &&
        Min.Z <= other.Max.Z + slack && other.Min.Z <= Max.Z + slack;

    /// <summary>Whether <paramref name="other"/> lies within this box, or strays past it by no more than <paramref name="slack"/>.</summary>
    public bool Holds(in MeshBounds other, float slack) =>
        other.Min.X >= Min.X - slack && other.Min.Y >= Min.Y - slack && other.Min.Z >= Min.Z - slack &&
        other.Max.X <= Max.X + slack && other.Max.Y <= Max.Y + slack && other.Max.Z <= Max.Z + slack;

    /// <summary>Whether a lamp at <paramref name="position"/> whose light reaches <paramref name="range"/> can brighten any of the box.</summary>
    public bool WithinReach(Vector3 position, float range)
    {
        var nearest = Vector3.Clamp(position, Min, Max);
        return Vector3.DistanceSquared(nearest, position) < range * range;
    }
}
