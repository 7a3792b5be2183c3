/*
 * Turns a capsule's local radius, height and centre into a world segment with a radius, where the
 * height runs from tip to tip and never falls below two radii.
 */
using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>How a capsule's radius, height and centre become a world segment; shared by capsules and controllers.</summary>
internal static class CapsuleGeometry
{
    public static float ScaledRadius(float radius, Vector3 scale) => radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));

    public static float ScaledHeight(float radius, float height, Vector3 scale) =>
        MathF.Max(height * MathF.Abs(scale.Y), 2f * ScaledRadius(radius, scale));

    public static Shape Build(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 center, float radius, float height, Vector3 axis)
    {
        var c = position + Vector3.Transform(center * scale, rotation);
        float r = MathF.Max(ScaledRadius(radius, scale), 0f);
        // Height 2 and radius 0.5 at scale 1 reach 0.5 each way; a height under the diameter gives
        // 0, a sphere.
        float halfSegment = MathF.Max(ScaledHeight(radius, height, scale) * 0.5f - r, 0f);
        return Shape.Capsule(c - axis * halfSegment, c + axis * halfSegment, r);
    }
}
