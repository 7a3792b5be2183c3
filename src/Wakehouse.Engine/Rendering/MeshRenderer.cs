namespace Wakehouse.Engine.Rendering;

/// <summary>
/// The unit shapes a renderer draws, centred on its object so that the object's scale is the shape's size:
/// the box, sphere, cylinder and cone (point up) fill the unit cube, the plane is a 1 by 1 floor facing up,
/// and the capsule is 1 wide and 2 tall.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Plane,
    Cylinder,
    Capsule,
    Cone,
}

/// <summary>Draws a unit primitive scaled by the object's transform, with a material.</summary>
public sealed class MeshRenderer : Component
{
    private Material? shared;
    private bool ownsInstance;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    /// <summary>Never moves after the scene is built: merged with its material's other static meshes at load.</summary>
    public bool IsStatic { get; set; }

    /// <summary>The material shared with other renderers.</summary>
    public Material SharedMaterial
    {
        get => shared ??= new Material("Default", Color.White);
        set
        {
            shared = value;
            ownsInstance = false;
        }
    }

    /// <summary>Whether <see cref="Material"/> has been made this renderer's own (someone may hold on to it).</summary>
    public bool HasOwnMaterial => ownsInstance;

    /// <summary>This renderer's own material; the first access makes an instance of the shared one.</summary>
    public Material Material
    {
        get
        {
            if (!ownsInstance)
            {
                shared = SharedMaterial.Clone();
                ownsInstance = true;
            }
            return shared!;
        }
        set
        {
            shared = value;
            ownsInstance = true;
        }
    }

    protected internal override void OnEnable() => Host.Rendering.Add(this);
    protected internal override void OnDisable() => Host.Rendering.Remove(this);
}
