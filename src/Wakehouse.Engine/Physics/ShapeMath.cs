/*
 * Answers ray casts, overlap checks and contact queries for boxes and swept segments, keeping no
 * state between calls. Ray picks a routine by kind; the swept one tries the cylinder side and the
 * end spheres and keeps the nearest entry. Contact picks a pair routine that yields a normal, a
 * depth and a point. Pairs with a swept shape rest on closest points, from ClosestSegmentSegment
 * or SegmentBox, and box pairs on separating axes. Box axes must be perpendicular unit vectors,
 * and ray directions must have length 1 for the results to be distances.
 */
using System.Numerics;

namespace Wakehouse.Engine.Physics;

/// <summary>Ray, distance and contact tests between the two shape families, exact where the game needs it to be.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 0.00003 units is
    /// treated as a point.
    /// </summary>
    private const float Tiny = 1e-9f;

    // ---- rays ----

    /// <summary>The nearest entry of a ray into a shape. A ray that starts inside (or on) the shape passes through it.</summary>
    public static bool Ray(in Shape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        s.Kind == ShapeKind.Box
            ? RayBox(s, origin, direction, maxDistance, out distance, out normal)
            : RaySwept(s, origin, direction, maxDistance, out distance, out normal);

    /// <summary>
    /// Intersects the ray's spans between the three pairs of bounding planes; inverseDirection
    /// holds 1 / direction per component, infinite where that is zero. An origin inside the bounds
    /// gives a negative tmin and still passes, unlike in the exact ray tests.
    /// </summary>
    public static bool RayHitsBounds(Vector3 origin, Vector3 inverseDirection, Vector3 min, Vector3 max, float maxDistance)
    {
        float t1 = (min.X - origin.X) * inverseDirection.X, t2 = (max.X - origin.X) * inverseDirection.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - origin.Y) * inverseDirection.Y; t2 = (max.Y - origin.Y) * inverseDirection.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - origin.Z) * inverseDirection.Z; t2 = (max.Z - origin.Z) * inverseDirection.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 * inf (a ray lying in a slab plane) must not reject, hence the negated comparisons.
        return !(tmax < 0) && !(tmin > tmax) && !(tmin > maxDistance);
    }

    /// <summary>
    /// Turns the ray into the box's frame and clips it by one slab per axis. For half sizes of 1
    /// and a ray from local x = -5 along +X, the X slab gives entry 4 and exit 6, so t is 4 and the
    /// normal is -AxisX.
    /// </summary>
    private static bool RayBox(in Shape s, Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        var lo = s.ToLocal(o);
        var ld = new Vector3(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
        var h = s.Half;
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;

        // The window starts as the whole permitted ray, 0 to max, and each slab can only narrow
        // it; axis and sign remember which face set the latest entry.
        float tmin = 0, tmax = max, sign = 0;
        int axis = -1;
        if (!Slab(lo.X, ld.X, h.X, 0, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (!Slab(lo.Y, ld.Y, h.Y, 1, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (!Slab(lo.Z, ld.Z, h.Z, 2, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (axis < 0) return false;
        t = tmin;
        n = (axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ) * sign;
        return true;
    }

    /// <summary>
    /// Narrows tmin..tmax to the part of the ray between the planes -h and h of axis k, and returns
    /// false once nothing is left.
    /// </summary>
    private static bool Slab(float o, float d, float h, int k, ref float tmin, ref float tmax, ref int axis, ref float sign)
    {
        // A ray parallel to the planes never crosses them, so it is either between them all along
        // or misses; this also avoids dividing by zero.
        if (MathF.Abs(d) < 1e-12f) return MathF.Abs(o) <= h;
        float inv = 1f / d;
        float tNear = (d > 0 ? -h - o : h - o) * inv;
        float tFar = (d > 0 ? h - o : -h - o) * inv;
        // The last plane pair entered is the face that is hit. Its normal opposes the ray, hence
        // the sign; on a tie the earlier axis stays.
        if (tNear > tmin)
        {
            tmin = tNear;
            axis = k;
            sign = d > 0 ? -1f : 1f;
        }
        if (tFar < tmax) tmax = tFar;
        return tmin <= tmax;
    }

    private static bool RaySwept(in Shape s, Vector3 o, Vector3 d, float max, out float t, out Vector3 n)
    {
        t = 0;
        n = default;
        float r = s.Radius;
        // An origin within the radius of the core segment is inside or on the surface, which
        // counts as no hit.
        if ((o - ClosestOnSegment(s.P0, s.P1, o)).LengthSquared() <= r * r) return false;

        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        var seg = s.P1 - s.P0;
        float segLenSq = seg.LengthSquared();
        if (segLenSq > Tiny)
        {
            float segLen = MathF.Sqrt(segLenSq);
            var ax = seg / segLen;
            var w = o - s.P0;
            // Removing the parts along the segment leaves a ray against a circle of radius r,
            // solved as a*t*t + 2*b*t + c = 0. For a ray from (-3,1,0) along +X, a segment from
            // (0,0,0) to (0,2,0) and r = 0.5: a = 1, b = -3, c = 8.75, so the smaller root is 2.5.
            var dp = d - ax * Vector3.Dot(d, ax);
            var wp = w - ax * Vector3.Dot(w, ax);
            float a = dp.LengthSquared();
            // A ray parallel to the segment cannot enter through the side, only through an end
            // sphere.
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(dp, wp);
                float c = wp.LengthSquared() - r * r;
                float disc = b * b - a * c;
                if (disc >= 0)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    if (tc >= 0)
                    {
                        float along = Vector3.Dot(w + d * tc, ax);
                        // The quadratic describes an endless cylinder, so a root beyond either end
                        // of the segment is dropped and left to the end spheres.
                        if (along >= 0 && along <= segLen)
                        {
                            best = tc;
                            var hit = o + d * tc;
                            bestNormal = Vector3.Normalize(hit - (s.P0 + ax * along));
                        }
                    }
                }
            }
            RaySphere(o, d, s.P1, r, ref best, ref bestNormal);
        }
        // Tested outside the length check because a segment without length, as a sphere has, is
        // covered by this one test.
        RaySphere(o, d, s.P0, r, ref best, ref bestNormal);
        if (!(best <= max)) return false;
        t = best;
        n = bestNormal;
        return true;
    }

    /// <summary>
    /// Lowers best and sets its normal only if this sphere is entered sooner than what was found
    /// before. The quadratic leaves out the squared length of d, so d must be a unit vector.
    /// </summary>
    private static void RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, ref float best, ref Vector3 bestNormal)
    {
        if (r <= 0) return;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        // Outside the sphere and heading away from its centre, the ray cannot meet it.
        if (cc > 0 && b > 0) return;
        float disc = b * b - cc;
        if (disc < 0) return;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0 || t >= best) return;
        best = t;
        bestNormal = Vector3.Normalize(o + d * t - c);
    }

    // ---- closest points ----

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // Both ends practically coincide, and dividing by len would blow up the parameter.
        if (len < Tiny) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Finds s and t, the positions from 0 to 1 along the first and second segment where they come
    /// closest. Segments without length are handled first, since the general case divides by both
    /// squared lengths.
    /// </summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0;
        }
        else if (a <= Tiny)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom shrinks to zero as the segments become parallel. Many pairs are then
                // equally close, so s starts at 0 and the steps below find a matching t. The
                // threshold scales with a * e, so it judges the angle and not the lengths.
                s = denom > Tiny * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0)
                {
                    // Once t is clamped to an end, the earlier s no longer fits it, so that end is
                    // projected back onto the first segment.
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Squared distance between a segment and a box, exact: the distance is a piecewise quadratic in the
    /// segment parameter whose pieces change where the segment crosses a face plane.
    /// </summary>
    public static float SegmentBox(Vector3 p0, Vector3 p1, in Shape box, out Vector3 onSegment, out Vector3 onBox)
    {
        // The box's frame differs from the world only by a rotation and a shift, so distances and
        // the segment parameter carry over unchanged.
        var a = box.ToLocal(p0);
        var d = box.ToLocal(p1) - a;
        var h = box.Half;

        // Room for both ends and at most two crossings on each of the three axes.
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0;
        AddCrossings(a.X, d.X, h.X, ts, ref n);
        AddCrossings(a.Y, d.Y, h.Y, ts, ref n);
        AddCrossings(a.Z, d.Z, h.Z, ts, ref n);
        ts[n++] = 1;
        // Crossings were gathered axis by axis, so they are sorted to make neighbours enclose one
        // piece each.
        for (int i = 1; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }

        float bestT = 0, bestF = float.MaxValue;
        for (int i = 0; i + 1 < n; i++)
        {
            float t0 = ts[i], t1 = ts[i + 1];
            // Within a piece no coordinate crosses a face plane, so the midpoint tells which faces
            // the whole piece lies beyond.
            float tm = 0.5f * (t0 + t1);
            var pm = a + d * tm;
            float num = 0, den = 0;
            Accumulate(pm.X, a.X, d.X, h.X, ref num, ref den);
            Accumulate(pm.Y, a.Y, d.Y, h.Y, ref num, ref den);
            Accumulate(pm.Z, a.Z, d.Z, h.Z, ref num, ref den);
            // num / den is where the piece's quadratic is lowest, clamped to the piece. With h = 1
            // and local x from 3 to 2, num is 2 and den is 1, so t = 2 is clamped to 1 and the
            // squared distance is 1. A zero den means the distance is constant, so the midpoint
            // serves.
            float t = den > 1e-20f ? Math.Clamp(num / den, t0, t1) : tm;
            float f = DistanceSquaredToBox(a + d * t, h);
            if (f < bestF)
            {
                bestF = f;
                bestT = t;
                if (f == 0) break;
            }
        }

        var pl = a + d * bestT;
        onSegment = p0 + (p1 - p0) * bestT;
        onBox = box.LocalToWorld(Vector3.Clamp(pl, -h, h));
        return bestF;
    }

    /// <summary>
    /// Only crossings strictly between 0 and 1 are added, as the caller supplies the ends itself; a
    /// coordinate that hardly changes has none.
    /// </summary>
    private static void AddCrossings(float a, float d, float h, Span<float> ts, ref int n)
    {
        if (MathF.Abs(d) < 1e-12f) return;
        float t = (-h - a) / d;
        if (t > 0 && t < 1) ts[n++] = t;
        t = (h - a) / d;
        if (t > 0 && t < 1) ts[n++] = t;
    }

    /// <summary>
    /// Adds one axis's share of the minimum of (a + d*t - face) squared. A coordinate between the
    /// faces adds no distance and so nothing here.
    /// </summary>
    private static void Accumulate(float pm, float a, float d, float h, ref float num, ref float den)
    {
        if (pm < -h) { num += d * (-h - a); den += d * d; }
        else if (pm > h) { num += d * (h - a); den += d * d; }
    }

    /// <summary>
    /// Clamping gives the nearest point of the box, which is p itself when p is inside, so the
    /// result is then 0.
    /// </summary>
    private static float DistanceSquaredToBox(Vector3 p, Vector3 h) => (p - Vector3.Clamp(p, -h, h)).LengthSquared();

    // ---- contacts ----

    /// <summary>
    /// How two shapes touch. <paramref name="normal"/> points from <paramref name="b"/> towards <paramref name="a"/>
    /// (the way to push a out), <paramref name="depth"/> is the penetration (negative: a gap), and
    /// <paramref name="point"/> lies on b's surface. False when the gap is wider than <paramref name="margin"/>.
    /// </summary>
    public static bool Contact(in Shape a, in Shape b, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Swept)
        {
            if (b.Kind == ShapeKind.Swept) return SweptSwept(a.P0, a.P1, a.Radius, b, margin, out normal, out depth, out point);
            return SweptBox(a.P0, a.P1, a.Radius, b, margin, out normal, out depth, out point, out _);
        }
        if (b.Kind == ShapeKind.Swept)
        {
            // The roles are swapped here: n points from box a to swept b, so it is negated for the
            // caller, and b's surface point lies one radius from its core towards the box.
            bool touching = SweptBox(b.P0, b.P1, b.Radius, a, margin, out var n, out depth, out _, out var onSegment);
            normal = -n;
            point = onSegment - n * b.Radius;
            return touching;
        }
        return BoxBox(a, b, margin, out normal, out depth, out point);
    }

    /// <summary>
    /// The bounds check spares most of the work for distant pairs. Shapes that just touch, with
    /// depth 0, count as overlapping.
    /// </summary>
    public static bool Overlaps(in Shape a, in Shape b) =>
        a.BoundsOverlap(b.Min, b.Max) && Contact(a, b, 0f, out _, out float depth, out _) && depth >= 0;

    /// <summary>
    /// Reduces the pair to the distance between core segments. Radii of 0.5 each and cores 0.8
    /// apart give depth 0.2; cores 1.05 apart with margin 0.1 still return true, with depth -0.05.
    /// </summary>
    public static bool SweptSwept(Vector3 p0, Vector3 p1, float r, in Shape b, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestSegmentSegment(p0, p1, b.P0, b.P1, out var ca, out var cb);
        var diff = ca - cb;
        float distSq = diff.LengthSquared();
        float reach = r + b.Radius + margin;
        if (distSq > reach * reach)
        {
            normal = default;
            depth = 0;
            point = default;
            return false;
        }
        float dist = MathF.Sqrt(distSq);
        if (dist > 1e-6f) normal = diff / dist;
        else
        {
            // Crossing cores give no direction between them, so the line between the middles is
            // used, and straight up if those coincide too.
            var apart = (p0 + p1) * 0.5f - b.Center;
            normal = apart.LengthSquared() > 1e-12f ? Vector3.Normalize(apart) : Vector3.UnitY;
        }
        depth = r + b.Radius - dist;
        point = cb + normal * b.Radius;
        return true;
    }

    /// <summary>A segment swept by a radius against a box; the normal points from the box to the segment.</summary>
    public static bool SweptBox(Vector3 p0, Vector3 p1, float r, in Shape box, float margin,
        out Vector3 normal, out float depth, out Vector3 onBox, out Vector3 onSegment)
    {
        float distSq = SegmentBox(p0, p1, box, out onSegment, out onBox);
        float reach = r + margin;
        if (distSq > reach * reach)
        {
            normal = default;
            depth = 0;
            return false;
        }
        // While the core stays outside the box, the direction between the closest points is the
        // normal. Below a distance of 0.000001 that direction is unreliable, and the code below
        // picks a face instead.
        if (distSq > 1e-12f)
        {
            float dist = MathF.Sqrt(distSq);
            normal = (onSegment - onBox) / dist;
            depth = r - dist;
            return true;
        }

        // The core reaches into the box: leave through the face that needs the shortest push.
        var a = box.ToLocal(p0);
        var b = box.ToLocal(p1);
        var h = box.Half;
        float best = float.MaxValue;
        int axis = 1;
        float sign = 1;
        DeepAxis(MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), h.X, r, 0, ref best, ref axis, ref sign);
        DeepAxis(MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y), h.Y, r, 1, ref best, ref axis, ref sign);
        DeepAxis(MathF.Min(a.Z, b.Z), MathF.Max(a.Z, b.Z), h.Z, r, 2, ref best, ref axis, ref sign);
        var localNormal = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        normal = box.LocalDirectionToWorld(localNormal) * sign;
        depth = best;
        // The point is slid onto the chosen face, because the closest point found earlier may lie
        // inside the box or on another face.
        var onFace = Vector3.Clamp(box.ToLocal(onSegment), -h, h);
        if (axis == 0) onFace.X = h.X * sign;
        else if (axis == 1) onFace.Y = h.Y * sign;
        else onFace.Z = h.Z * sign;
        onBox = box.LocalToWorld(onFace);
        return true;
    }

    /// <summary>
    /// Compares the pushes that carry the whole swept segment past the face at +h or -h. With h =
    /// 1, r = 0.5 and a core from 0.2 to 0.8, up is 1.3 and down is 2.3, so up is kept if it beats
    /// best. Ties keep the earlier choice.
    /// </summary>
    private static void DeepAxis(float lo, float hi, float h, float r, int k, ref float best, ref int axis, ref float sign)
    {
        float up = h + r - lo;
        float down = hi + h + r;
        if (up < best) { best = up; axis = k; sign = 1; }
        if (down < best) { best = down; axis = k; sign = -1; }
    }

    /// <summary>Separating-axis test between two oriented boxes; the deepest corner of a stands for the contact point.</summary>
    public static bool BoxBox(in Shape a, in Shape b, float margin, out Vector3 normal, out float depth, out Vector3 point)
    {
        // Runs from b to a, which is what lets SatAxis orient the normal towards a.
        var t = a.Center - b.Center;
        float bestSep = float.NegativeInfinity;
        var bestAxis = Vector3.UnitY;
        normal = default;
        depth = 0;
        point = default;
        // The candidates are the three face axes of each box and the nine cross products of their
        // edges; one axis with a gap wider than margin proves the boxes apart. For half sizes of
        // 1, a at (0,1.9,0) and b at the origin, X separates by -2 and Y by -0.1, so the normal is
        // up and the depth 0.1.
        if (!SatAxis(a, b, t, a.AxisX, margin, 0, ref bestSep, ref bestAxis)) return false;
        if (!SatAxis(a, b, t, a.AxisY, margin, 0, ref bestSep, ref bestAxis)) return false;
        if (!SatAxis(a, b, t, a.AxisZ, margin, 0, ref bestSep, ref bestAxis)) return false;
        if (!SatAxis(a, b, t, b.AxisX, margin, 0, ref bestSep, ref bestAxis)) return false;
        if (!SatAxis(a, b, t, b.AxisY, margin, 0, ref bestSep, ref bestAxis)) return false;
        if (!SatAxis(a, b, t, b.AxisZ, margin, 0, ref bestSep, ref bestAxis)) return false;
        // Edge axes win only when clearly better, so resting faces keep face normals.
        const float edgeBias = 1e-3f;
        if (!SatAxis(a, b, t, Vector3.Cross(a.AxisX, b.AxisX), margin, edgeBias, ref bestSep, ref bestAxis)) return false;
        if (!SatAxis(a, b, t, Vector3.Cross(a.AxisX, b.AxisY), margin, edgeBias, ref bestSep, ref bestAxis)) return false;
        if (!SatAxis(a, b, t, Vector3.Cross(a.AxisX, b.AxisZ), margin, edgeBias, ref bestSep, ref bestAxis)) return false;
        if (!SatAxis(a, b, t, Vector3.Cross(a.AxisY, b.AxisX), margin, edgeBias, ref bestSep, ref bestAxis)) return false;
        if (!SatAxis(a, b, t, Vector3.Cross(a.AxisY, b.AxisY), margin, edgeBias, ref bestSep, ref bestAxis)) return false;
        if (!SatAxis(a, b, t, Vector3.Cross(a.AxisY, b.AxisZ), margin, edgeBias, ref bestSep, ref bestAxis)) return false;
        if (!SatAxis(a, b, t, Vector3.Cross(a.AxisZ, b.AxisX), margin, edgeBias, ref bestSep, ref bestAxis)) return false;
        if (!SatAxis(a, b, t, Vector3.Cross(a.AxisZ, b.AxisY), margin, edgeBias, ref bestSep, ref bestAxis)) return false;
        if (!SatAxis(a, b, t, Vector3.Cross(a.AxisZ, b.AxisZ), margin, edgeBias, ref bestSep, ref bestAxis)) return false;

        normal = bestAxis;
        depth = -bestSep;
        // Goes from a's centre against the normal along each axis. Sign gives 0 for an axis
        // perpendicular to the normal, so a box lying exactly flat yields the middle of its face
        // rather than a corner.
        point = a.Center
            - a.AxisX * (a.Half.X * MathF.Sign(Vector3.Dot(a.AxisX, normal)))
            - a.AxisY * (a.Half.Y * MathF.Sign(Vector3.Dot(a.AxisY, normal)))
            - a.AxisZ * (a.Half.Z * MathF.Sign(Vector3.Dot(a.AxisZ, normal)));
        return true;
    }

    /// <summary>
    /// Projects both boxes on the axis and keeps the axis with the largest separation, which for
    /// overlapping boxes is the shallowest penetration. Returns false only when the gap exceeds
    /// margin.
    /// </summary>
    private static bool SatAxis(in Shape a, in Shape b, Vector3 t, Vector3 axis, float margin, float bias, ref float bestSep, ref Vector3 bestAxis)
    {
        float lenSq = axis.LengthSquared();
        // The cross product of nearly parallel edges has no usable direction; the axis is skipped,
        // which must not count as a separation.
        if (lenSq < 1e-6f) return true;
        // Scaling to length 1 makes separations of different axes comparable and turns them into
        // world distances.
        axis /= MathF.Sqrt(lenSq);
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        float dist = Vector3.Dot(t, axis);
        float sep = MathF.Abs(dist) - ra - rb;
        if (sep > margin) return false;
        if (sep > bestSep + bias)
        {
            bestSep = sep;
            bestAxis = dist >= 0 ? axis : -axis;
        }
        return true;
    }

    /// <summary>
    /// The face normal of a box at a point on its surface that faces most upward: on an edge between a top
    /// face and a side face, the top face's, so that the edge of a stair tread counts as the tread.
    /// </summary>
    public static Vector3 BoxSurfaceNormal(in Shape box, Vector3 pointOnBox, Vector3 fallback)
    {
        var l = box.ToLocal(pointOnBox);
        var h = box.Half;
        const float tolerance = 1e-3f;
        var best = fallback;
        // Starts below any real value so that even a downward face replaces the fallback, which
        // remains only when the point is near no face.
        float bestY = float.NegativeInfinity;
        Consider(l.X, h.X, box.AxisX, tolerance, ref best, ref bestY);
        Consider(l.Y, h.Y, box.AxisY, tolerance, ref best, ref bestY);
        Consider(l.Z, h.Z, box.AxisZ, tolerance, ref best, ref bestY);
        return best;
    }

    /// <summary>
    /// Tests the two opposite faces of one axis. At local (1,1,0) on an upright box with half sizes
    /// of 1, the X face is taken first with an upward part of 0, then the Y face replaces it with
    /// 1.
    /// </summary>
    private static void Consider(float l, float h, Vector3 axis, float tolerance, ref Vector3 best, ref float bestY)
    {
        if (l >= h - tolerance && axis.Y > bestY) { best = axis; bestY = axis.Y; }
        if (l <= -h + tolerance && -axis.Y > bestY) { best = -axis; bestY = -axis.Y; }
    }
}
