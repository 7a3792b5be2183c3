using System.Numerics;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// The unit primitives, centred on the origin: the box, sphere, cylinder and cone fill the unit cube,
/// the plane is a 1 by 1 floor facing up, the capsule is 1 wide and 2 tall.
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>Segments round a curved primitive at full detail; rings from pole to pole are half as many.</summary>
    public const int FullSegments = 24;

    /// <param name="segments">Segments round a curved shape (a multiple of 4, at least 4); the box and the plane have none.</param>
    public static MeshData Build(PrimitiveMesh mesh, int segments = FullSegments)
    {
        if (segments < 4 || segments % 4 != 0) throw new ArgumentOutOfRangeException(nameof(segments), "a multiple of 4, at least 4");
        return mesh switch
        {
            PrimitiveMesh.Box => Box(),
            PrimitiveMesh.Sphere => Capsule(0f, segments),
            PrimitiveMesh.Plane => Plane(),
            PrimitiveMesh.Cylinder => Cylinder(0.5f, 0.5f, segments),
            PrimitiveMesh.Cone => Cylinder(0.5f, 0f, segments),
            PrimitiveMesh.Capsule => Capsule(0.5f, segments),
            _ => throw new ArgumentOutOfRangeException(nameof(mesh)),
        };
    }

    /// <summary>Whether the shape has segments at all, and so coarser versions of itself.</summary>
    public static bool IsCurved(PrimitiveMesh mesh) => mesh is not (PrimitiveMesh.Box or PrimitiveMesh.Plane);

    public static MeshData Box()
    {
        var m = new MeshData();
        Face(m, Vector3.UnitX, Vector3.UnitY);
        Face(m, -Vector3.UnitX, Vector3.UnitY);
        Face(m, Vector3.UnitY, -Vector3.UnitZ);
        Face(m, -Vector3.UnitY, Vector3.UnitZ);
        Face(m, Vector3.UnitZ, Vector3.UnitY);
        Face(m, -Vector3.UnitZ, Vector3.UnitY);
        return m;
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        Face(m, Vector3.UnitY, -Vector3.UnitZ, offset: 0f);
        return m;
    }

    /// <summary>A square face of the unit box looking along <paramref name="normal"/>.</summary>
    private static void Face(MeshData m, Vector3 normal, Vector3 up, float offset = 0.5f)
    {
        var right = Vector3.Cross(up, normal);
        var centre = normal * offset;
        int a = m.AddVertex(centre + (-right - up) * 0.5f, normal, new Vector2(0, 1));
        int b = m.AddVertex(centre + (right - up) * 0.5f, normal, new Vector2(1, 1));
        int c = m.AddVertex(centre + (right + up) * 0.5f, normal, new Vector2(1, 0));
        int d = m.AddVertex(centre + (-right + up) * 0.5f, normal, new Vector2(0, 0));
        m.AddTriangle(a, b, c);
        m.AddTriangle(a, c, d);
    }

    /// <summary>A tube from a bottom radius to a top radius (0 makes a cone), with its end caps.</summary>
    private static MeshData Cylinder(float bottomRadius, float topRadius, int segments)
    {
        var m = new MeshData();
        float slope = bottomRadius - topRadius; // radial drop over the unit height
        for (int i = 0; i <= segments; i++)
        {
            float u = (float)i / segments;
            float a = u * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var normal = Vector3.Normalize(dir + Vector3.UnitY * slope);
            m.AddVertex(dir * bottomRadius - Vector3.UnitY * 0.5f, normal, new Vector2(u, 1));
            m.AddVertex(dir * topRadius + Vector3.UnitY * 0.5f, normal, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            m.AddTriangle(b0, b1, t1);
            m.AddTriangle(b0, t1, t0);
        }
        Cap(m, -0.5f, bottomRadius, -Vector3.UnitY, segments);
        if (topRadius > 0) Cap(m, 0.5f, topRadius, Vector3.UnitY, segments);
        return m;
    }

    private static void Cap(MeshData m, float y, float radius, Vector3 normal, int segments)
    {
        int centre = m.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = m.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = (float)i / segments * MathF.Tau;
            float s = MathF.Sin(a), c = MathF.Cos(a);
            m.AddVertex(new Vector3(s * radius, y, c * radius), normal, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            if (normal.Y > 0) m.AddTriangle(centre, first + i, first + i + 1);
            else m.AddTriangle(centre, first + i + 1, first + i);
        }
    }

    /// <summary>
    /// Two hemispheres of radius 0.5 pulled apart by <paramref name="halfStretch"/> each way; 0 is the sphere.
    /// </summary>
    private static MeshData Capsule(float halfStretch, int segments)
    {
        var m = new MeshData();
        int bands = segments / 2;
        int rings = bands + (halfStretch > 0 ? 1 : 0);
        // Each hemisphere has half the bands; a stretched capsule repeats the equator once for the straight part.
        for (int r = 0; r <= rings; r++)
        {
            int band = halfStretch > 0 && r > bands / 2 ? r - 1 : r;
            float phi = (float)band / bands * MathF.PI; // 0 at the top, pi at the bottom
            float y = MathF.Cos(phi) * 0.5f;
            float ring = MathF.Sin(phi) * 0.5f;
            float shift = halfStretch > 0 ? (r <= bands / 2 ? halfStretch : -halfStretch) : 0f;
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(phi), MathF.Cos(theta) * MathF.Sin(phi));
                m.AddVertex(new Vector3(n.X * 0.5f, y + shift, n.Z * 0.5f), n, new Vector2(u, (float)r / rings));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            int a = r * stride + s, b = a + stride;
            m.AddTriangle(a, b, b + 1);
            m.AddTriangle(a, b + 1, a + 1);
        }
        return m;
    }
}
