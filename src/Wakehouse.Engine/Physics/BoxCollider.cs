/*
 * Supplies an oriented box shape from a local size and centre, and reports size changes through
 * ShapeChanged.
 */
using System.Numerics;

namespace Wakehouse.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full size in local units (scaled by the object's scale).</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    public Vector3 WorldHalfExtents => Size * 0.5f * Vector3.Abs(Transform.LossyScale);

    internal override void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, out Shape shape)
    {
        // Scaling before rotating keeps the offset along the object's own axes.
        var center = position + Vector3.Transform(Center * scale, rotation);
        shape = Shape.Box(center, rotation, Vector3.Abs(size * 0.5f * scale));
    }
}
