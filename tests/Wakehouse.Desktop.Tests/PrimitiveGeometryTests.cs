/*
 * Builds each primitive and checks its size, its normals and the winding of its triangles. The
 * same checks run at the full segment count and at coarser ones, so a simplified shape must fill
 * the same box as the full one.
 */
using System.Numerics;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Tests;

public sealed class PrimitiveGeometryTests
{
    [Theory]
    [InlineData(PrimitiveMesh.Box, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Cylinder, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Cone, 0.5f, 0.5f)]
    [InlineData(PrimitiveMesh.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveMesh.Plane, 0.5f, 0f)]
    // the coarser shapes a small curved thing is drawn with far away
    [InlineData(PrimitiveMesh.Sphere, 0.5f, 0.5f, 8)]
    [InlineData(PrimitiveMesh.Capsule, 0.5f, 1f, 8)]
    [InlineData(PrimitiveMesh.Cylinder, 0.5f, 0.5f, 12)]
    [InlineData(PrimitiveMesh.Cone, 0.5f, 0.5f, 12)]
    public void FillsItsUnitSizeWithFacesTurnedOutwards(PrimitiveMesh kind, float halfWidth, float halfHeight, int segments = PrimitiveGeometry.FullSegments)
    {
        var m = PrimitiveGeometry.Build(kind, segments);

        // Starting from the opposite extremes lets the first vertex replace both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Width and depth share one half size. A coarse shape still needs vertices on all four
        // sides to reach it.
        Assert.Equal(new Vector3(halfWidth, halfHeight, halfWidth), max, Close);
        Assert.Equal(-new Vector3(halfWidth, halfHeight, halfWidth), min, Close);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.Equal(0, m.Indices.Count % 3);

        // Faces wound the wrong way would be culled: the winding must agree with the normals.
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            var wound = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            if (wound.LengthSquared() < 1e-12f) continue; // the cone's tip and the poles make slivers
            // Smooth normals need not match the flat face, so only the sign of the dot product is
            // tested.
            var shading = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(wound, shading) > 0, $"{kind} triangle {i / 3} faces inwards");
        }
    }

    /// <summary>
    /// Compares within a thousandth of a unit. The constant hash keeps equal-by-distance vectors
    /// from ever having different hashes.
    /// </summary>
    private static readonly IEqualityComparer<Vector3> Close =
        EqualityComparer<Vector3>.Create((x, y) => Vector3.Distance(x, y) < 1e-3f, v => 0);
}
