using Wakehouse.Engine.Rendering;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>
/// Static meshes of one material and layer, merged in world space, one mesh for each part of the house
/// they stand in, so a frame draws only the parts in view and lights each with the lamps that reach it.
/// </summary>
public sealed class StaticBatch(Material material, int layer)
{
    public Material Material { get; } = material;
    public int Layer { get; } = layer;
    public List<RL.Mesh> Meshes { get; } = new();

    /// <summary>Where each of <see cref="Meshes"/> lies, in the same order.</summary>
    public List<MeshBounds> Bounds { get; } = new();

    /// <summary>
    /// For each of <see cref="Meshes"/>, its mesh on the light map (an index into the layout's meshes), or -1
    /// for a mesh of curved shapes, which is lit pixel by pixel.
    /// </summary>
    public List<int> LightMeshes { get; } = new();

    public List<MeshRenderer> Renderers { get; } = new();
    public int RendererCount => Renderers.Count;
}
