using System.Numerics;
using Wakehouse.Engine.Rendering;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// The scene's static meshes merged into a few large meshes, one set per material and layer cut into parts
/// of the house, built again only when the set of static renderers changes.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    private const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>
    /// The parts of the house a material's meshes are cut into: a few metres across and one storey high, so
    /// a frame skips what is behind the eye and each part is lit by the few lamps near it, not all of them.
    /// </summary>
    public const float CellSize = 6f, CellHeight = 3f;

    private readonly List<StaticBatch> batches = new();
    private readonly List<(int Layer, RL.Mesh Mesh, MeshBounds Bounds)> depthMeshes = new();
    private readonly HashSet<MeshRenderer> members = new();
    private readonly MeshData[] primitives;
    private readonly List<(StaticBatch Batch, int Slot, MeshData Data, int LightMesh)> pending = new();
    // the faces of the fixed boxes that no eye can see, left out of every merged mesh
    private Dictionary<MeshRenderer, int> hidden = new();
    private int seenVersion = -1;

    public StaticBatches()
    {
        primitives = new MeshData[Enum.GetValues<PrimitiveMesh>().Length];
        for (int i = 0; i < primitives.Length; i++) primitives[i] = PrimitiveGeometry.Build((PrimitiveMesh)i);
    }

    public IReadOnlyList<StaticBatch> Batches => batches;

    /// <summary>Every opaque static mesh of a layer merged into as few meshes as will hold them, whatever its material: what lays the depth down.</summary>
    public IReadOnlyList<(int Layer, RL.Mesh Mesh, MeshBounds Bounds)> DepthMeshes => depthMeshes;

    /// <summary>How many times the batches were built, for tests that check a rebuild is not repeated.</summary>
    public int Builds { get; private set; }

    /// <summary>Where the flat faces of the merged meshes lie on the light map, as last built.</summary>
    public LightMapLayout Layout { get; private set; } = new();

    /// <summary>Whether a renderer is drawn by the batches (and so not one by one).</summary>
    public bool Contains(MeshRenderer r) => members.Contains(r);

    public void Sync(RenderWorld world)
    {
        if (world.RendererVersion != seenVersion)
        {
            seenVersion = world.RendererVersion;
            // Renderers come and go as doors and items switch on and off; only a change among the static ones costs a rebuild.
            if (!SameStatics(world.Renderers)) Rebuild(world.Renderers);
        }
        // A static renderer given another material (or its own instance of one) belongs in another batch.
        if (!SameMaterials()) Rebuild(world.Renderers);
    }

    private bool SameMaterials()
    {
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var list = batch.Renderers;
            for (int i = 0; i < list.Count; i++)
                if (!ReferenceEquals(list[i].SharedMaterial, batch.Material)) return false;
        }
        return true;
    }

    private bool SameStatics(IReadOnlyList<MeshRenderer> renderers)
    {
        int count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (!renderers[i].IsStatic) continue;
            if (!members.Contains(renderers[i])) return false;
            count++;
        }
        return count == members.Count;
    }

    private void Rebuild(IReadOnlyList<MeshRenderer> renderers)
    {
        Clear();
        var groups = new Dictionary<(Material, int), List<MeshRenderer>>();
        var order = new List<(Material, int)>();
        var statics = new List<MeshRenderer>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsStatic) continue;
            members.Add(r);
            statics.Add(r);
            var key = (r.SharedMaterial, r.SceneObject.Layer);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(r);
        }

        hidden = HiddenFaces.Find(statics);
        var merged = new MeshData();
        Layout = new LightMapLayout();
        foreach (var key in order)
        {
            var batch = new StaticBatch(key.Item1, key.Item2);
            batch.Renderers.AddRange(groups[key]);
            // flat faces go onto the light map; the curved shapes, which have no flat faces to lay out, on their own
            Merge(Flat(groups[key], true), merged, m => Flush(batch, m, lightMapped: true), Layout);
            Merge(Flat(groups[key], false), merged, m => Flush(batch, m, lightMapped: false), null);
            batches.Add(batch);
        }
        Layout.Pack();
        foreach (var (batch, slot, data, lightMesh) in pending)
        {
            Layout.WriteUvs(lightMesh, data);
            batch.Meshes[slot] = GpuMesh.Upload(data);
        }
        pending.Clear();

        var layers = new List<int>();
        foreach (var key in order)
            if (!layers.Contains(key.Item2)) layers.Add(key.Item2);
        foreach (int layer in layers)
        {
            var opaque = new List<MeshRenderer>();
            foreach (var key in order)
                if (key.Item2 == layer && key.Item1.Color.A >= 0.999f) opaque.AddRange(groups[key]);
            Merge(opaque, merged, m => FlushDepth(layer, m));
        }
        Builds++;
    }

    /// <summary>
    /// Merges the renderers part of the house by part into <paramref name="merged"/>, handing it to
    /// <paramref name="flush"/> at the end of each part and whenever the next shape would overfill it.
    /// </summary>
    private void Merge(List<MeshRenderer> renderers, MeshData merged, Action<MeshData> flush, LightMapLayout? layout = null)
    {
        foreach (var part in ByCell(renderers))
        {
            foreach (var r in part)
            {
                var shape = primitives[(int)r.Mesh];
                if (merged.VertexCount + shape.VertexCount > MaxVertices) flush(merged);
                int first = merged.VertexCount;
                Append(merged, shape, r.Transform.LocalToWorld, hidden.GetValueOrDefault(r));
                layout?.AddFaces(merged, first);
            }
            flush(merged);
        }
    }

    private static List<MeshRenderer> Flat(List<MeshRenderer> renderers, bool flat) =>
        renderers.FindAll(r => PrimitiveGeometry.IsCurved(r.Mesh) != flat);

    /// <summary>
    /// The renderers sorted into the parts of the house they stand in (by their centres), in the order each
    /// part first comes up, so a rebuild of the same scene makes the same meshes.
    /// </summary>
    internal static List<List<MeshRenderer>> ByCell(List<MeshRenderer> renderers)
    {
        var cells = new Dictionary<(int, int, int), List<MeshRenderer>>();
        var parts = new List<List<MeshRenderer>>();
        foreach (var r in renderers)
        {
            var p = r.Transform.Position;
            var cell = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellHeight), (int)MathF.Floor(p.Z / CellSize));
            if (!cells.TryGetValue(cell, out var list))
            {
                cells[cell] = list = new List<MeshRenderer>();
                parts.Add(list);
            }
            list.Add(r);
        }
        return parts;
    }

    private void FlushDepth(int layer, MeshData merged)
    {
        if (merged.VertexCount == 0) return;
        depthMeshes.Add((layer, GpuMesh.Upload(merged), MeshBounds.Of(merged.Positions)));
        merged.Clear();
    }

    /// <param name="skipFaces">A bit for each face of a box to leave out (four vertices and two triangles each, in the box's order).</param>
    internal static void Append(MeshData into, MeshData part, Matrix4x4 world, int skipFaces = 0)
    {
        if (skipFaces != 0)
        {
            var kept = new MeshData();
            for (int f = 0; f < HiddenFaces.BoxFaces; f++)
            {
                if ((skipFaces & (1 << f)) != 0) continue;
                int at = kept.VertexCount;
                for (int v = 4 * f; v < 4 * f + 4; v++) kept.AddVertex(part.Positions[v], part.Normals[v], part.TexCoords[v]);
                for (int i = 6 * f; i < 6 * f + 6; i += 3)
                    kept.AddTriangle(part.Indices[i] - 4 * f + at, part.Indices[i + 1] - 4 * f + at, part.Indices[i + 2] - 4 * f + at);
            }
            part = kept;
        }
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // A mirroring scale turns the winding inside out; swap it back so the faces stay visible.
        bool mirrored = world.GetDeterminant() < 0;
        int first = into.VertexCount;
        for (int v = 0; v < part.VertexCount; v++)
        {
            var n = Vector3.TransformNormal(part.Normals[v], normalMatrix);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            into.AddVertex(Vector3.Transform(part.Positions[v], world), n, part.TexCoords[v]);
        }
        for (int i = 0; i < part.Indices.Count; i += 3)
        {
            int a = first + part.Indices[i], b = first + part.Indices[i + 1], c = first + part.Indices[i + 2];
            if (mirrored) into.AddTriangle(a, c, b);
            else into.AddTriangle(a, b, c);
        }
    }

    /// <summary>
    /// A light-mapped mesh waits for the whole layout to be packed before it goes to the device, with its
    /// light map coordinates; the others go at once.
    /// </summary>
    private void Flush(StaticBatch batch, MeshData merged, bool lightMapped)
    {
        if (merged.VertexCount == 0) return;
        var bounds = MeshBounds.Of(merged.Positions);
        batch.Bounds.Add(bounds);
        if (lightMapped)
        {
            int lightMesh = Layout.EndMesh(bounds);
            var copy = new MeshData();
            copy.Positions.AddRange(merged.Positions);
            copy.Normals.AddRange(merged.Normals);
            copy.TexCoords.AddRange(merged.TexCoords);
            copy.Indices.AddRange(merged.Indices);
            pending.Add((batch, batch.Meshes.Count, copy, lightMesh));
            batch.Meshes.Add(default);
            batch.LightMeshes.Add(lightMesh);
        }
        else
        {
            batch.Meshes.Add(GpuMesh.Upload(merged));
            batch.LightMeshes.Add(-1);
        }
        merged.Clear();
    }

    private void Clear()
    {
        foreach (var b in batches)
            foreach (var m in b.Meshes) UnloadMesh(m);
        batches.Clear();
        foreach (var (_, m, _) in depthMeshes) UnloadMesh(m);
        depthMeshes.Clear();
        members.Clear();
    }

    public void Dispose() => Clear();
}
