using Wakehouse.Engine.Rendering;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>Static meshes of one material and layer, merged in world space.</summary>
public sealed class StaticBatch(Material material, int layer)
{
    public Material Material { get; } = material;
    public int Layer { get; } = layer;
    public List<RL.Mesh> Meshes { get; } = new();
    public List<MeshRenderer> Renderers { get; } = new();
    public int RendererCount => Renderers.Count;
}
