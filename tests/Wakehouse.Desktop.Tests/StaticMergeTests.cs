/*
 * Checks that StaticBatches.Append keeps triangles facing outward and normals at unit length when
 * it bakes a box into a merged mesh under an uneven or mirroring scale.
 */
using System.Numerics;
using Wakehouse.Desktop.Rendering;

namespace Wakehouse.Desktop.Tests;

public sealed class StaticMergeTests
{
    /// <summary>
    /// A negative scale on one axis mirrors the box, which reverses the winding unless the indices
    /// are reordered.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 3f)]
    [InlineData(-1f, 1f, 1f)]
    public void MergedFacesStayOutwardAndTheirNormalsUnitLength(float sx, float sy, float sz)
    {
        var world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(4, 1, -2);
        var merged = new MeshData();
        StaticBatches.Append(merged, PrimitiveGeometry.Box(), world);

        // Scale and rotation leave the origin in place, so the translation alone gives the box's
        // centre.
        var centre = new Vector3(4, 1, -2);
        for (int i = 0; i < merged.Indices.Count; i += 3)
        {
            var a = merged.Positions[merged.Indices[i]];
            var b = merged.Positions[merged.Indices[i + 1]];
            var c = merged.Positions[merged.Indices[i + 2]];
            var n = merged.Normals[merged.Indices[i]];
            var wound = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var outward = (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(wound, outward) > 0, $"triangle {i / 3} faces into the box");
            // A squashed box keeps its faces' normals square to the faces.
            Assert.Equal(1f, Vector3.Dot(wound, n), 3);
        }
    }
}
