/*
 * Checks the geometry routines directly, without a host or a simulation. One test compares the
 * segment-to-box distance with a brute-force search over random boxes and segments. The other
 * feeds a capsule that already overlaps a box to SweptBox and expects the shallowest way out as
 * normal and depth.
 */
using System.Numerics;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Engine.Tests.Physics;

public sealed class ShapeMathTests
{
    [Fact]
    public void Segment_to_box_distance_matches_a_fine_sampling_of_the_segment()
    {
        // The fixed seed makes a failing case repeatable.
        var random = new Random(11);
        for (int i = 0; i < 500; i++)
        {
            var box = Shape.Box(
                new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1),
                Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f)),
                new Vector3(0.1f + random.NextSingle(), 0.1f + random.NextSingle(), 0.1f + random.NextSingle()));
            var p0 = new Vector3(random.NextSingle() * 6 - 3, random.NextSingle() * 6 - 3, random.NextSingle() * 6 - 3);
            // Every tenth segment has zero length, which covers the case where a division by the
            // segment's length would fail.
            var p1 = i % 10 == 0 ? p0 : new Vector3(random.NextSingle() * 6 - 3, random.NextSingle() * 6 - 3, random.NextSingle() * 6 - 3);

            // SegmentBox returns the squared distance, hence the root.
            float exact = MathF.Sqrt(ShapeMath.SegmentBox(p0, p1, box, out var onSegment, out var onBox));

            float sampled = float.MaxValue;
            for (int k = 0; k <= 4000; k++)
            {
                var p = Vector3.Lerp(p0, p1, k / 4000f);
                var local = box.ToLocal(p);
                // In the box's own frame the nearest box point is the point clamped to the half
                // sizes. A point inside clamps to itself and gives 0.
                sampled = MathF.Min(sampled, (local - Vector3.Clamp(local, -box.Half, box.Half)).Length());
            }
            // Sampling can only overestimate the true minimum, so the lower side is looser.
            // Segments are at most about 10.4 long, so the closest of 4001 samples is within about
            // 0.0013 of the best point.
            Assert.InRange(exact, sampled - 2e-3f, sampled + 1e-4f);
            Assert.Equal(exact, Vector3.Distance(onSegment, onBox), 3);
        }
    }

    /// <summary>
    /// Depth is the core's distance to the face plus the radius: 0.5 - 0.25 + 0.25 = 0.5 in the
    /// first row. In the second the core spans x 0.34 to 0.54, so leaving by +X would take 0.41
    /// while +Y takes 0.06 + 0.25 = 0.31, and +Y wins.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.25f, 0f, 0f, 1f, 0.5f)]
    [InlineData(0.44f, 0.44f, 0f, 0f, 1f, 0f, 0.31f)]
    [InlineData(0f, -0.3f, 0f, 0f, -1f, 0f, 0.45f)]
    public void A_capsule_reaching_into_a_box_is_pushed_out_through_the_nearest_face(float x, float y, float z, float nx, float ny, float nz, float depth)
    {
        // A unit cube at the origin and a capsule of radius 0.25 lying along X with its core inside the cube.
        var box = Shape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f));
        var p0 = new Vector3(x - 0.1f, y, z);
        var p1 = new Vector3(x + 0.1f, y, z);

        Assert.True(ShapeMath.SweptBox(p0, p1, 0.25f, box, 0f, out var normal, out float d, out _, out _));

        Assert.Equal(new Vector3(nx, ny, nz), normal);
        Assert.Equal(depth, d, 3);
    }
}
