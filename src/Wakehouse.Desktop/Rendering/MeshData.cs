using System.Numerics;

namespace Wakehouse.Desktop.Rendering;

/// <summary>Triangles in managed memory: positions, normals, texture coordinates and 16-bit indices.</summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> TexCoords { get; } = new();
    public List<ushort> Indices { get; } = new();

    /// <summary>
    /// For merged moving parts, each vertex's place in its own part's scaled space (xyz) with the z of the
    /// part's own normal (w), and that normal's x and y: what the shader lays the texture by. Empty otherwise.
    /// </summary>
    public List<Vector4> Surfaces { get; } = new();
    public List<Vector2> SurfaceNormals { get; } = new();

    /// <summary>For the house's still meshes, where each vertex lies on the light map, in its texels. Empty otherwise.</summary>
    public List<Vector2> LightUvs { get; } = new();

    public int VertexCount => Positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>A triangle wound counter-clockwise as seen from the side it faces.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        TexCoords.Clear();
        Indices.Clear();
        Surfaces.Clear();
        SurfaceNormals.Clear();
        LightUvs.Clear();
    }
}
