using System.Numerics;
using System.Runtime.CompilerServices;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// The faces of the still house's boxes that no eye can see: those that lie wholly within another opaque box
/// of the same layer and face into it, as where a wall stands on a floor or two lengths of wall meet end to
/// end. From outside that box such a face is turned away or behind the box's own face, so merging leaves it
/// out, and the frame neither shades its corners nor sets up its triangles.
/// </summary>
internal static class HiddenFaces
{
    /// <summary>How far a corner may stand outside the covering box and still count as within it, in metres.</summary>
    private const float Tolerance = 1e-3f;

    /// <summary>How far in front of a face the point lies that must be inside the covering box, in metres.</summary>
    private const float Probe = 2e-3f;

    private static readonly MeshData Box = PrimitiveGeometry.Box();

    /// <summary>Faces of a box, in the order of <see cref="PrimitiveGeometry.Box"/>: four corners and two triangles each.</summary>
    public const int BoxFaces = 6;

    /// <summary>
    /// For each static box of <paramref name="renderers"/> with a hidden face, a bit for each hidden face
    /// (bit f for the face of vertices 4f to 4f + 3).
    /// </summary>
    // built once as the scene loads, where a first run in the quick unoptimised code would cost the start ten times as much
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Dictionary<MeshRenderer, int> Of(IReadOnlyList<MeshRenderer> renderers)
    {
        var hidden = new Dictionary<MeshRenderer, int>();
        var boxes = new List<(MeshRenderer Renderer, Matrix4x4 World, Matrix4x4 Inverse, Vector3 Scale, Vector3 Min, Vector3 Max)>();
        foreach (var r in renderers)
        {
            if (!r.IsStatic || r.Mesh != PrimitiveMesh.Box) continue;
            var world = r.Transform.LocalToWorld;
            if (!Matrix4x4.Invert(world, out var inverse)) continue;
            var scale = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int v = 0; v < Box.VertexCount; v++)
            {
                var p = Vector3.Transform(Box.Positions[v], world);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            boxes.Add((r, world, inverse, scale, min, max));
        }
        // by their west sides, so each box looks only at those that start before it ends
        boxes.Sort(static (p, q) => p.Min.X.CompareTo(q.Min.X));
        for (int a = 0; a < boxes.Count; a++)
        {
            var (face, world, inverse, _, min, max) = boxes[a];
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int mask = 0;
            for (int b = 0; b < boxes.Count; b++)
            {
                var cover = boxes[b];
                if (cover.Min.X > max.X + Tolerance) break;
                if (b == a || !Opaque(cover.Renderer) || cover.Renderer.SceneObject.Layer != face.SceneObject.Layer) continue;
                if (cover.Min.X > max.X + Tolerance || cover.Max.X < min.X - Tolerance || cover.Min.Y > max.Y + Tolerance
                    || cover.Max.Y < min.Y - Tolerance || cover.Min.Z > max.Z + Tolerance || cover.Max.Z < min.Z - Tolerance) continue;
                for (int f = 0; f < BoxFaces; f++)
                {
                    if ((mask & (1 << f)) != 0) continue;
                    bool within = true;
                    var centre = Vector3.Zero;
                    for (int c = 0; c < 4 && within; c++)
                    {
                        var p = Vector3.Transform(Box.Positions[4 * f + c], world);
                        centre += p * 0.25f;
                        within = Inside(cover, p, Tolerance);
                    }
                    if (!within) continue;
                    var n = Vector3.TransformNormal(Box.Normals[4 * f], normalMatrix);
                    if (n.LengthSquared() < 1e-12f) continue;
                    if (Inside(cover, centre + Vector3.Normalize(n) * Probe, 0f)) mask |= 1 << f;
                }
            }
            if (mask != 0) hidden[face] = mask;
        }
        return hidden;
    }

    private static bool Opaque(MeshRenderer r) => r.SharedMaterial.Color.A >= 0.999f;

    /// <summary>Whether a point of the world is within the box, or no further than <paramref name="slack"/> metres outside it.</summary>
    private static bool Inside((MeshRenderer, Matrix4x4, Matrix4x4 Inverse, Vector3 Scale, Vector3, Vector3) box, Vector3 p, float slack)
    {
        var q = Vector3.Transform(p, box.Inverse);
        var s = box.Scale;
        return MathF.Abs(q.X) * s.X <= 0.5f * s.X + slack && MathF.Abs(q.Y) * s.Y <= 0.5f * s.Y + slack && MathF.Abs(q.Z) * s.Z <= 0.5f * s.Z + slack;
    }
}
