/*
 * Holds a collider's geometry in world space so that ray, distance and contact tests work on plain
 * numbers. The factories reduce their input to one of two kinds: a box uses Center, the three axes
 * and Half, while a sphere or capsule is the segment P0 to P1 with a Radius. Both fill Min and
 * Max, the world-aligned bounds behind BoundsOverlap. Translate can follow a move, but a turn or a
 * resize needs a new shape from a factory.
 */
using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>A collider's shape in world space, cached once per pose change so queries never touch transforms.</summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 P0, P1;
    public float Radius;
    public Vector3 Min, Max;

    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new Shape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = Vector3.Max(half, Vector3.Zero),
        };
        // Each world axis sums the reach of all three box axes: half sizes of 1 turned 45 degrees
        // about Y reach about 1.414 along X and Z.
        var extent = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Min = center - extent;
        s.Max = center + extent;
        s.P0 = s.P1 = center;
        return s;
    }

    public static Shape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Max(radius, 0f);
        var r = new Vector3(radius);
        return new Shape
        {
            Kind = ShapeKind.Swept,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    public static Shape Sphere(Vector3 center, float radius) => Capsule(center, center, radius);

    /// <summary>
    /// Axes, Half and Radius do not depend on position, so only points and bounds move; they must
    /// move together or bounds and geometry disagree.
    /// </summary>
    public void Translate(Vector3 delta)
    {
        Center += delta;
        P0 += delta;
        P1 += delta;
        Min += delta;
        Max += delta;
    }

    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>
    /// Center is left out because a direction, such as a normal, must not shift with the box.
    /// </summary>
    public readonly Vector3 LocalDirectionToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 LocalToWorld(Vector3 local) => Center + LocalDirectionToWorld(local);

    /// <summary>The smallest distance from the shape's middle to its surface: how far it may move in one go without skipping a contact.</summary>
    public readonly float Thickness => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

    /// <summary>
    /// The comparisons are inclusive, so bounds that merely touch count as overlapping.
    /// </summary>
    public readonly bool BoundsOverlap(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;
}
