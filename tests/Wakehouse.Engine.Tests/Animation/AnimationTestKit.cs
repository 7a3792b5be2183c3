using System.Numerics;

namespace Wakehouse.Engine.Tests.Animation;

internal static class AnimationTestKit
{
    /// <summary>Frames of 1/16 s: a whole number of them adds up to an exact number of seconds.</summary>
    public const float Frame = 1f / 16f;

    public static HeadlessHost NewHost() => new() { FrameTime = Frame };

    public static void StepSeconds(this HeadlessHost host, double seconds) => host.Step((int)Math.Round(seconds / Frame));

    /// <summary>Degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    public static Quaternion Yaw(float degrees) => MathUtil.FromEulerDegrees(new Vector3(0, degrees, 0));
}
