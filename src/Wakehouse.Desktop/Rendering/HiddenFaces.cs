using System.Numerics;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// The faces of the house's fixed boxes that no eye can see: those lying wholly inside another fixed, solid box
/// of the same layer, or against its side and turned into it (the end of a shelf in the wall, the seam between
/// two boards laid edge to edge). The merged house leaves them out, which spares the depth pass and the
/// light-mapped draws their triangles. A face on the outside of another box, turned out as that box's own face
/// is, stays: which of the two shows there is left as it was.
/// </summary>
public static class HiddenFaces
{
    /// <summary>The faces of a box, in the order the box's mesh lays them down (four vertices and two triangles each).</summary>
    public const int BoxFaces = 6;

    // how far a face's middle is moved along its normal to ask which side of the other box's wall it looks to
    private const float Step = 0.002f;
    // how far, in the other box's own units, a corner may lie past its side and still count as on it
    private const float Slack = 1e-4f;
    // how far, in metres, the boxes round two shapes may stand apart and still be asked about each other
    private const float Near = 0.01f;

    /// <summary>For each fixed box with a face no eye can see, a bit for each such face.</summary>
    public static Dictionary<MeshRenderer, int> Find(IReadOnlyList<MeshRenderer> statics)
    {
        var solids = new List<(MeshRenderer Renderer, Matrix4x4 ToWorld, Matrix4x4 ToLocal, MeshBounds Bounds)>();
        foreach (var r in statics)
        {
            if (!IsSolidBox(r)) continue;
            var toWorld = r.Transform.LocalToWorld;
            if (!Matrix4x4.Invert(toWorld, out var toLocal)) continue;
            solids.Add((r, toWorld, toLocal, WorldBox(toWorld)));
        }

        var box = PrimitiveGeometry.Box();
        var hidden = new Dictionary<MeshRenderer, int>();
        var near = new List<int>();
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int s = 0; s < solids.Count; s++)
        {
            var (r, toWorld, toLocalOfThis, bounds) = solids[s];
            // only a box that touches this one can hide a face of it
            near.Clear();
            for (int o = 0; o < solids.Count; o++)
                if (o != s && solids[o].Renderer.SceneObject.Layer == r.SceneObject.Layer && bounds.Overlaps(solids[o].Bounds, Near)) near.Add(o);
            if (near.Count == 0) continue;
            var normalMatrix = Matrix4x4.Transpose(toLocalOfThis);
            int mask = 0;
            for (int f = 0; f < BoxFaces; f++)
            {
                Vector3 lo = new(float.MaxValue), hi = new(float.MinValue), middle = Vector3.Zero;
                for (int k = 0; k < 4; k++)
                {
                    corners[k] = Vector3.Transform(box.Positions[4 * f + k], toWorld);
                    lo = Vector3.Min(lo, corners[k]);
                    hi = Vector3.Max(hi, corners[k]);
                    middle += corners[k] * 0.25f;
                }
                var normal = Vector3.TransformNormal(box.Normals[4 * f], normalMatrix);
                if (normal.LengthSquared() < 1e-12f) continue;
                var ahead = middle + Vector3.Normalize(normal) * Step;
                foreach (int o in near)
                {
                    var (_, _, toLocal, other) = solids[o];
                    if (!other.Holds(new MeshBounds(lo, hi), Near)) continue;
                    if (!Inside(Vector3.Transform(ahead, toLocal), 0f)) continue;
                    bool all = true;
                    for (int k = 0; k < 4 && all; k++) all = Inside(Vector3.Transform(corners[k], toLocal), Slack);
                    if (!all) continue;
                    mask |= 1 << f;
                    break;
                }
            }
            if (mask != 0) hidden[r] = mask;
        }
        return hidden;
    }

    /// <summary>A fixed box that hides what lies inside it: drawn solid, not see-through.</summary>
    private static bool IsSolidBox(MeshRenderer r) =>
        r.IsStatic && r.Mesh == PrimitiveMesh.Box && r.SharedMaterial.Color.A >= 0.999f;

    private static bool Inside(Vector3 local, float slack) =>
        MathF.Abs(local.X) <= 0.5f + slack && MathF.Abs(local.Y) <= 0.5f + slack && MathF.Abs(local.Z) <= 0.5f + slack;

    /// <summary>The box round the unit cube where <paramref name="toWorld"/> puts it.</summary>
    private static MeshBounds WorldBox(in Matrix4x4 toWorld)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), toWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new MeshBounds(min, max);
    }
}
