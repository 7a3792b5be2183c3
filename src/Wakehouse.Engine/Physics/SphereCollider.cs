using System.Numerics;

namespace Wakehouse.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    /// <summary>The radius scaled by the largest axis of the object's scale, so the sphere stays round.</summary>
    public float WorldRadius => ScaledRadius(Transform.LossyScale);

    internal override void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, out Shape shape)
    {
        var center = position + Vector3.Transform(Center * scale, rotation);
        shape = Shape.Sphere(center, ScaledRadius(scale));
    }

    private float ScaledRadius(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
