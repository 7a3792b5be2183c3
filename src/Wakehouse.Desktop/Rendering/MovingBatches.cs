using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// The moving parts that move together, merged: the boards of a door's leaf, the books of the bookshelf, the
/// pieces of an enemy's forearm. Boxes and planes under the same parent with the same material and layer become one
/// mesh in the parent's space, drawn with the parent's pose, so a door swinging open is still one draw. A part
/// that moves under its parent, or takes another material or layer, is found the next frame: its batch falls
/// back to drawing its parts one by one, and the part stays on its own from then on. Each merged vertex
/// carries its own part's texture space, so a merged part looks exactly as it would drawn alone.
/// </summary>
public sealed class MovingBatches : IDisposable
{
    private const int MaxVertices = ushort.MaxValue + 1;

    /// <summary>Frames between two rebuilds, so that something switching on and off all the time cannot make every frame merge again.</summary>
    private const int RebuildGap = 30;

    private readonly List<MovingBatch> batches = new();
    private readonly Dictionary<MeshRenderer, MovingBatch> byMember = new();
    private readonly HashSet<MeshRenderer> movers = new();
    private readonly Dictionary<(SceneObject, Material, int), List<MeshRenderer>> groups = new();
    private readonly List<(SceneObject, Material, int)> order = new();
    private readonly List<MovingBatch> broken = new();
    private readonly MeshData merged = new();
    private readonly MeshData[] primitives;
    private readonly int overlayLayer;
    private int seenVersion = -1;
    private int frame;
    private int builtAt = int.MinValue / 2;
    private bool wanted = true;

    /// <param name="overlayLayer">The layer drawn apart over everything (the carried item), which is never merged.</param>
    public MovingBatches(int overlayLayer)
    {
        this.overlayLayer = overlayLayer;
        primitives = new MeshData[Enum.GetValues<PrimitiveMesh>().Length];
        for (int i = 0; i < primitives.Length; i++) primitives[i] = PrimitiveGeometry.Build((PrimitiveMesh)i);
    }

    public IReadOnlyList<MovingBatch> Batches => batches;

    /// <summary>How many times the batches were built, for tests.</summary>
    public int Builds { get; private set; }

    /// <summary>Whether a renderer is drawn by a batch (and so not on its own).</summary>
    public bool Contains(MeshRenderer r) => byMember.ContainsKey(r);

    /// <summary>Once a frame before drawing: drops batches whose parts moved or went, and merges again when due.</summary>
    public void Sync(RenderWorld world)
    {
        frame++;
        bool joinedOrLeft = world.RendererVersion != seenVersion;
        seenVersion = world.RendererVersion;
        if (joinedOrLeft) wanted = true;
        for (int b = 0; b < batches.Count; b++)
            if (!InPlace(batches[b], joinedOrLeft)) broken.Add(batches[b]);
        if (broken.Count > 0)
        {
            foreach (var b in broken) Drop(b);
            broken.Clear();
            wanted = true;
        }
        if (wanted && frame - builtAt >= RebuildGap) Rebuild(world.Renderers);
    }

    /// <summary>Whether every part is still there, where it was merged, in its material and layer; a part that moved is remembered as a mover.</summary>
    private bool InPlace(MovingBatch batch, bool checkPresence)
    {
        bool ok = true;
        var members = batch.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i];
            var obj = r.SceneObject;
            if (checkPresence && !r.IsActiveAndEnabled) return false;
            if (obj.Parent != batch.Parent || obj.Layer != batch.Layer || !ReferenceEquals(r.SharedMaterial, batch.Material))
            {
                ok = false;
                continue;
            }
            var t = r.Transform;
            var pose = batch.Poses[i];
            if (t.LocalPosition != pose.LocalPosition || t.LocalRotation != pose.LocalRotation || t.LocalScale != pose.LocalScale || t.LossyScale != pose.LossyScale)
            {
                movers.Add(r);
                ok = false;
            }
        }
        return ok;
    }

    private void Rebuild(IReadOnlyList<MeshRenderer> renderers)
    {
        Clear();
        wanted = false;
        builtAt = frame;
        movers.RemoveWhere(static r => r.IsDestroyed);
        groups.Clear();
        order.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var obj = r.SceneObject;
            // curved parts stay on their own, where a small one can be drawn with fewer triangles
            if (r.IsStatic || obj.Parent == null || obj.Layer == overlayLayer || PrimitiveGeometry.IsCurved(r.Mesh) || movers.Contains(r)) continue;
            if (r.Mesh != PrimitiveMesh.Box && r.Mesh != PrimitiveMesh.Plane) continue;
            var key = (obj.Parent, r.SharedMaterial, obj.Layer);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(r);
        }
        foreach (var key in order)
        {
            var list = groups[key];
            if (list.Count < 2) continue;
            batches.Add(Merge(key.Item1, key.Item2, key.Item3, list));
        }
        // the lists would keep the objects of a scene that is gone alive
        groups.Clear();
        order.Clear();
        Builds++;
    }

    private MovingBatch Merge(SceneObject parent, Material material, int layer, List<MeshRenderer> parts)
    {
        var batch = new MovingBatch(parent, material, layer);
        Matrix4x4.Invert(parent.Transform.LocalToWorld, out var toParent);
        var centres = new Vector3[parts.Count];
        var radii = new float[parts.Count];
        var sum = Vector3.Zero;
        for (int i = 0; i < parts.Count; i++)
        {
            var r = parts[i];
            var t = r.Transform;
            var part = primitives[(int)r.Mesh];
            if (merged.VertexCount + part.VertexCount > MaxVertices) Flush(batch);
            var relative = t.LocalToWorld * toParent;
            Append(merged, part, relative, t.LossyScale);
            batch.Members.Add(r);
            batch.Poses.Add(new PartPose(t.LocalPosition, t.LocalRotation, t.LocalScale, t.LossyScale));
            byMember[r] = batch;
            centres[i] = relative.Translation;
            radii[i] = Vector3.Abs(t.LossyScale).Length() * 0.5f;
            sum += centres[i];
        }
        Flush(batch);
        var centre = sum / parts.Count;
        float parentScale = MaxComponent(Vector3.Abs(parent.Transform.LossyScale));
        float radius = 0f;
        for (int i = 0; i < parts.Count; i++) radius = MathF.Max(radius, Vector3.Distance(centre, centres[i]) * parentScale + radii[i]);
        batch.BoundsCentre = centre;
        batch.BoundsRadius = radius;
        return batch;
    }

    /// <summary>
    /// A part put into the parent's space, each vertex keeping where it lies in the part's own scaled space and
    /// the part's own normal, which is what the texture is laid by when the part is drawn alone.
    /// </summary>
    internal static void Append(MeshData into, MeshData part, Matrix4x4 relative, Vector3 lossyScale)
    {
        StaticBatches.Append(into, part, relative);
        for (int v = 0; v < part.VertexCount; v++)
        {
            var n = part.Normals[v];
            into.Surfaces.Add(new Vector4(part.Positions[v] * lossyScale, n.Z));
            into.SurfaceNormals.Add(new Vector2(n.X, n.Y));
        }
    }

    private void Flush(MovingBatch batch)
    {
        if (merged.VertexCount == 0) return;
        batch.Meshes.Add(GpuMesh.Upload(merged));
        merged.Clear();
    }

    private void Drop(MovingBatch batch)
    {
        foreach (var m in batch.Meshes) UnloadMesh(m);
        foreach (var r in batch.Members)
            if (byMember.TryGetValue(r, out var owner) && owner == batch) byMember.Remove(r);
        batches.Remove(batch);
    }

    private static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    private void Clear()
    {
        foreach (var b in batches)
            foreach (var m in b.Meshes) UnloadMesh(m);
        batches.Clear();
        byMember.Clear();
    }

    public void Dispose()
    {
        Clear();
        groups.Clear();
        movers.Clear();
    }
}
