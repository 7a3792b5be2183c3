/*
 * Checks the data side of animation: how a clip's builder turns keys into tracks, how a track is
 * sampled and how playing time is mapped into the clip. No host or scene object is involved; the
 * clips are built and queried directly.
 */
using System.Numerics;
using Wakehouse.Engine.Animation;
using static Wakehouse.Engine.Tests.Animation.AnimationTestKit;

namespace Wakehouse.Engine.Tests.Animation;

public class AnimationClipTests
{
    [Fact]
    public void Samples_lerp_positions_and_slerp_rotations_between_keys_and_clamp_outside_them()
    {
        var clip = AnimationClip.Create("swing")
            .Track("Arm")
            .Position(1, 4, 0, 0) // added out of order on purpose
            .Position(0, 0, 0, 0)
            .Euler(0, 0, 0, 0).Euler(1, 0, 90, 0)
            .Build();
        var arm = clip.FindTrack("Arm")!;

        Assert.Equal(1f, clip.Length);
        // A quarter of the way from x = 0 to x = 4 is 1, which also shows that the keys were
        // sorted by time.
        Assert.Equal(new Vector3(1, 0, 0), arm.SamplePosition(0.25f));
        Assert.Equal(45f, Angle(Quaternion.Identity, arm.SampleRotation(0.5f)), 0.01f);
        Assert.Equal(Vector3.Zero, arm.SamplePosition(-1));
        Assert.Equal(new Vector3(4, 0, 0), arm.SamplePosition(5));
        Assert.False(arm.HasScale);
        Assert.Null(clip.FindTrack(""));
    }

    /// <summary>
    /// The clip is one second long. A ping-pong round trip takes 2 s, so 1.5 is halfway back at
    /// 0.5, and 2.25 is 0.25 into the next trip. A looped -0.25 counts back from the end to 0.75.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.5f, 0.5f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.Once, 3f, 1f)]
    [InlineData(WrapMode.ClampForever, -1f, 0f)]
    public void Wrap_mode_maps_playing_time_into_the_clip(WrapMode mode, float time, float expected)
    {
        var clip = AnimationClip.Create("c").Wrap(mode).Position(0, Vector3.Zero).Position(1, Vector3.One).Build();

        Assert.Equal(expected, clip.WrapTime(time), 0.0001f);
    }

    [Fact]
    public void Builder_refuses_keys_before_zero_and_use_after_build()
    {
        var builder = AnimationClip.Create("c").Position(0, Vector3.Zero);

        Assert.Throws<ArgumentOutOfRangeException>(() => builder.Position(-0.5f, Vector3.One));
        // NaN is neither below nor above zero, so a plain "less than zero" test would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.Position(float.NaN, Vector3.One));
        // The only key is at 0, so the length of 2 comes from the explicit call.
        var clip = builder.Length(2).Build();
        Assert.Equal(2f, clip.Length);
        Assert.Throws<InvalidOperationException>(() => builder.Position(1, Vector3.One));
    }
}
