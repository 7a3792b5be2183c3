/*
 * Checks the arithmetic between local and world poses: parent chains, reparenting, LookAt and
 * Euler angles. Tests set some poses, let the transform work out the others and compare them
 * within a tolerance, since float results are seldom exact. The expected values rest on a
 * right-handed system in which an unrotated object looks along -Z and angles are in degrees.
 */
using System.Numerics;

namespace Wakehouse.Engine.Tests;

public sealed class TransformTests
{
    /// <summary>
    /// Used as a distance for vectors and as the allowed shortfall from 1 for the quaternion dot
    /// product.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. For unit quaternions it is the cosine of half the angle between them, so the limit
    /// of 0.9999 admits about 1.6 degrees.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - Tolerance, $"expected {expected}, got {actual}");

    private static Quaternion Euler(float x, float y, float z) => MathUtil.FromEulerDegrees(new Vector3(x, y, z));

    [Fact]
    public void A_child_follows_its_rotated_and_scaled_parent()
    {
        using var host = Hosts.Create();
        var parent = host.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var grandchild = host.CreateObject("grandchild", child);
        grandchild.Transform.LocalPosition = new Vector3(0, 1, 0);

        // +X turned 90 degrees about +Y points along -Z, then doubled.
        Near(new Vector3(10, 0, -2), child.Transform.Position);
        // The grandchild's offset lies on the parent's turning axis, so only the scale changes it:
        // 1 up becomes 2 up.
        Near(new Vector3(10, 2, -2), grandchild.Transform.Position);
        Near(new Vector3(2, 2, 2), grandchild.Transform.LossyScale);

        // Setting the world position of the root shifts its descendants by the same amount, here
        // (-10, 5, 0), which takes (10, 2, -2) to (0, 7, -2).
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 7, -2), grandchild.Transform.Position);
        // Seen from the parent, the grandchild sits at the sum of the two local offsets, (1, 0, 0)
        // + (0, 1, 0), as the child adds no turn or scale of its own.
        Near(grandchild.Transform.Position, parent.Transform.TransformPoint(new Vector3(1, 1, 0)));
        Near(new Vector3(1, 1, 0), parent.Transform.InverseTransformPoint(grandchild.Transform.Position));
    }

    /// <summary>
    /// Rows give position, Euler angles and scale of the parent, from the identity to a turned
    /// parent whose scale differs per axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> ParentPoses => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 1, 1) },
        { new Vector3(3, -1, 7), new Vector3(0, 90, 0), new Vector3(1, 1, 1) },
        { new Vector3(-4, 2, 1), new Vector3(30, -45, 10), new Vector3(2, 2, 2) },
        { new Vector3(1, 1, 1), new Vector3(0, 0, 90), new Vector3(0.5f, 2, 4) },
    };

    [Theory]
    [MemberData(nameof(ParentPoses))]
    public void Reparenting_keeps_the_world_pose(Vector3 parentPosition, Vector3 parentEuler, Vector3 parentScale)
    {
        using var host = Hosts.Create();
        var parent = host.CreateObject("parent");
        parent.Transform.LocalPosition = parentPosition;
        parent.Transform.LocalRotation = Euler(parentEuler.X, parentEuler.Y, parentEuler.Z);
        parent.Transform.LocalScale = parentScale;
        var item = host.CreateObject("item");
        var worldPos = new Vector3(2, 1.5f, -3);
        var worldRot = Euler(10, 20, 30);
        item.Transform.Position = worldPos;
        item.Transform.Rotation = worldRot;

        // By default SetParent keeps the world pose, so the local values have to be worked out
        // anew from the parent's pose.
        item.SetParent(parent);
        Near(worldPos, item.Transform.Position);
        Near(worldRot, item.Transform.Rotation);
        Near(worldPos, parent.Transform.TransformPoint(item.Transform.LocalPosition));

        // Without a parent, local and world are the same. The scale must return to one, so
        // whatever attaching did to it is undone on detaching.
        item.SetParent(null);
        Near(worldPos, item.Transform.Position);
        Near(worldPos, item.Transform.LocalPosition);
        Near(worldRot, item.Transform.Rotation);
        Near(Vector3.One, item.Transform.LocalScale);
    }

    [Fact]
    public void Reparenting_without_keeping_the_pose_keeps_the_local_values()
    {
        using var host = Hosts.Create();
        var hand = host.CreateObject("hand");
        hand.Transform.Position = new Vector3(0, 1, 0);
        hand.Transform.Rotation = Euler(0, 180, 0);
        var item = host.CreateObject("item");
        item.Transform.Position = new Vector3(0, 0, -1);

        // The local values stay and the world pose changes: the hand's half turn takes (0, 0, -1)
        // to (0, 0, 1), and its position adds (0, 1, 0).
        item.SetParent(hand, keepWorldPose: false);

        Near(new Vector3(0, 0, -1), item.Transform.LocalPosition);
        Near(new Vector3(0, 1, 1), item.Transform.Position);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        using var host = Hosts.Create();
        var a = host.CreateObject("a");
        var b = host.CreateObject("b", a);
        // b already hangs below a, so this would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// Offsets from the eye to the target. The last two point straight up and down, where the view
    /// direction is parallel to the world's up axis and that axis cannot settle the roll.
    /// </summary>
    public static TheoryData<Vector3> LookTargets => new()
    {
        new Vector3(0, 0, -5),
        new Vector3(3, 0, 0),
        new Vector3(1, 1, 1),
        new Vector3(-2, -3, 4),
        new Vector3(0, 5, 0),
        new Vector3(0, -5, 0),
    };

    [Theory]
    [MemberData(nameof(LookTargets))]
    public void LookAt_points_the_forward_axis_at_the_target_in_full_3D(Vector3 offset)
    {
        using var host = Hosts.Create();
        var parent = host.CreateObject("head");
        // The turned and tilted parent makes sure LookAt aims in world space; a result stored as a
        // plain local rotation would miss the target.
        parent.Transform.Rotation = Euler(20, 70, -15);
        parent.Transform.Position = new Vector3(1, 2, 3);
        var eye = host.CreateObject("eye", parent);
        eye.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var target = eye.Transform.Position + offset;

        eye.Transform.LookAt(target);

        Near(Vector3.Normalize(offset), eye.Transform.Forward);
        // Looking straight up or down leaves the eye's up axis horizontal, so the upright and roll
        // checks do not apply.
        bool vertical = offset.X == 0 && offset.Z == 0;
        if (!vertical)
        {
            Assert.True(eye.Transform.Up.Y > 0, "LookAt keeps the head upright");
            Assert.True(MathF.Abs(eye.Transform.Right.Y) < Tolerance, "LookAt adds no roll");
        }
    }

    /// <summary>
    /// Angles come back with the sign they went in with: -60 must read as -60, not 300. The
    /// tolerance is wider because it is in degrees.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(0, 0, -60)]
    [InlineData(-20, 45, 10)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        using var host = Hosts.Create();
        var t = host.CreateObject("o").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void Yaw_turns_forward_towards_minus_x_and_pitch_lifts_it()
    {
        using var host = Hosts.Create();
        var t = host.CreateObject("o").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(-1, 0, 0), t.Forward);
        t.LocalEulerAngles = new Vector3(90, 0, 0);
        Near(new Vector3(0, 1, 0), t.Forward);
    }
}
