using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>A capsule along the object's local Y axis; <see cref="Height"/> includes both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    /// <summary>The radius scaled by the larger of the object's X and Z scale.</summary>
    public float WorldRadius => CapsuleGeometry.ScaledRadius(radius, Transform.LossyScale);

    public float WorldHeight => CapsuleGeometry.ScaledHeight(radius, height, Transform.LossyScale);

    internal override void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, out Shape shape) =>
        shape = CapsuleGeometry.Build(position, rotation, scale, Center, radius, height, Vector3.Transform(Vector3.UnitY, rotation));
}
