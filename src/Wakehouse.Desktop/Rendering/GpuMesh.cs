/*
 * Builds a raylib mesh from managed lists: native arrays are sized from the counts, filled, then
 * uploaded. The tangent and second texture coordinate slots carry extra per-vertex data, and only
 * when its lists match the vertex count.
 */
using System.Numerics;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>Copies managed triangles to the device.</summary>
public static class GpuMesh
{
    public static RL.Mesh Upload(MeshData data)
    {
        // Indices are 16-bit, so the highest vertex they can name is 65535.
        if (data.VertexCount > ushort.MaxValue + 1) throw new ArgumentException("a mesh holds at most 65536 vertices", nameof(data));
        // Set before the Alloc calls, which size their arrays from these counts; 36 indices make
        // 12 triangles, so indices must come in threes.
        var mesh = new RL.Mesh { VertexCount = data.VertexCount, TriangleCount = data.Indices.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            v[i] = data.Positions[i];
            n[i] = data.Normals[i];
            t[i] = data.TexCoords[i];
        }
        // Surfaces win over light map coordinates, as both need the second texture coordinates. An
        // empty mesh would match on 0 == 0, hence the last test.
        if (data.Surfaces.Count == data.VertexCount && data.SurfaceNormals.Count == data.VertexCount && data.VertexCount > 0)
        {
            mesh.AllocTangents();
            mesh.AllocTexCoords2();
            var s = mesh.TangentsAs<Vector4>();
            var sn = mesh.TexCoords2As<Vector2>();
            for (int i = 0; i < data.VertexCount; i++)
            {
                s[i] = data.Surfaces[i];
                sn[i] = data.SurfaceNormals[i];
            }
        }
        else if (data.LightUvs.Count == data.VertexCount && data.VertexCount > 0)
        {
            // a still mesh has no part spaces to carry: its second coordinates say where it lies on the light map
            mesh.AllocTexCoords2();
            var l = mesh.TexCoords2As<Vector2>();
            for (int i = 0; i < data.VertexCount; i++) l[i] = data.LightUvs[i];
        }
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = data.Indices[i];
        // Comes after all filling, since it copies the arrays as they stand; by ref, so the buffer
        // ids land in the returned mesh, which the caller must unload.
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
