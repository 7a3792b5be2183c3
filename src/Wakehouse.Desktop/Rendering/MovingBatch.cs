using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Rendering;

/// <summary>Parts of one material and layer under one parent, merged in the parent's space and drawn with its pose.</summary>
public sealed class MovingBatch(SceneObject parent, Material material, int layer)
{
    public SceneObject Parent { get; } = parent;
    public Material Material { get; } = material;
    public int Layer { get; } = layer;
    public List<RL.Mesh> Meshes { get; } = new();
    public List<MeshRenderer> Members { get; } = new();
    internal List<PartPose> Poses { get; } = new();

    /// <summary>A sphere round every part, its centre in the parent's space and its radius in the world's.</summary>
    public Vector3 BoundsCentre { get; internal set; }
    public float BoundsRadius { get; internal set; }
}
