using System.Numerics;

namespace Wakehouse.Engine.Navigation;

/// <summary>A box in world space with its own axes, as the bake sees colliders and areas.</summary>
internal readonly struct OrientedBox
{
    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        Center = center;
        Half = Vector3.Abs(halfExtents);
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        var reach = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
        Min = center - reach;
        Max = center + reach;
    }

    public Vector3 Center { get; }
    public Vector3 Half { get; }
    public Vector3 AxisX { get; }
    public Vector3 AxisY { get; }
    public Vector3 AxisZ { get; }

    /// <summary>Corners of the world-aligned box around this one.</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }

    public static OrientedBox Of(Transform transform, Vector3 localCenter, Vector3 localSize) =>
        new(transform.TransformPoint(localCenter), transform.Rotation, localSize * 0.5f * Vector3.Abs(transform.LossyScale));

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public float HalfAlong(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>
    /// The face whose outward normal points most nearly up (or down), as an up-pointing unit normal, the
    /// centre of that face, and which axis it lies across. False when even that face is steeper than allowed.
    /// </summary>
    public bool TryHorizontalFace(bool top, float minNormalY, out Vector3 normal, out Vector3 faceCenter, out int axis)
    {
        axis = 0;
        float best = MathF.Abs(AxisX.Y);
        if (MathF.Abs(AxisY.Y) > best) { axis = 1; best = MathF.Abs(AxisY.Y); }
        if (MathF.Abs(AxisZ.Y) > best) { axis = 2; best = MathF.Abs(AxisZ.Y); }
        var a = Axis(axis);
        normal = a.Y < 0 ? -a : a;
        faceCenter = Center + normal * (HalfAlong(axis) * (top ? 1f : -1f));
        return best >= minNormalY && best > 1e-4f;
    }

    /// <summary>Where a vertical line through (x, z) meets a face found by <see cref="TryHorizontalFace"/>, if it does.</summary>
    public bool TryFaceHeight(Vector3 normal, Vector3 faceCenter, int axis, float x, float z, out float height)
    {
        height = faceCenter.Y - (normal.X * (x - faceCenter.X) + normal.Z * (z - faceCenter.Z)) / normal.Y;
        var d = new Vector3(x, height, z) - Center;
        for (int j = 0; j < 3; j++)
        {
            if (j == axis) continue;
            if (MathF.Abs(Vector3.Dot(d, Axis(j))) > HalfAlong(j) + 1e-4f) return false;
        }
        return true;
    }

    /// <summary>
    /// Separating-axis test against a world-aligned box. Boxes that only touch, or overlap by less than
    /// <paramref name="tolerance"/>, do not count: a wall standing on a floor does not cover the floor.
    /// </summary>
    public bool Overlaps(Vector3 boxCenter, Vector3 boxHalf, float tolerance)
    {
        var t = Center - boxCenter;
        var ax = Vector3.Abs(AxisX);
        var ay = Vector3.Abs(AxisY);
        var az = Vector3.Abs(AxisZ);

        var reach = ax * Half.X + ay * Half.Y + az * Half.Z;
        if (MathF.Abs(t.X) >= boxHalf.X + reach.X - tolerance) return false;
        if (MathF.Abs(t.Y) >= boxHalf.Y + reach.Y - tolerance) return false;
        if (MathF.Abs(t.Z) >= boxHalf.Z + reach.Z - tolerance) return false;

        for (int j = 0; j < 3; j++)
        {
            var l = Axis(j);
            float ra = Vector3.Dot(boxHalf, Vector3.Abs(l));
            if (MathF.Abs(Vector3.Dot(t, l)) >= ra + HalfAlong(j) - tolerance) return false;
        }

        for (int i = 0; i < 3; i++)
        {
            var e = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
            for (int j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(e, Axis(j));
                float len2 = l.LengthSquared();
                if (len2 < 1e-6f) continue;
                float ra = Vector3.Dot(boxHalf, Vector3.Abs(l));
                float rb = Half.X * MathF.Abs(Vector3.Dot(AxisX, l)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, l)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, l));
                if (MathF.Abs(Vector3.Dot(t, l)) >= ra + rb - tolerance * MathF.Sqrt(len2)) return false;
            }
        }
        return true;
    }
}
