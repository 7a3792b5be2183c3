using System.Numerics;
using Wakehouse.Desktop.Rendering;
using RL = Raylib_cs;

namespace Wakehouse.Desktop.Tests;

public sealed class OverlayDepthTests
{
    private const float Near = 0.05f, Far = 40f;

    [Theory]
    [InlineData(0.06f)]
    [InlineData(0.3f)]
    [InlineData(5f)]
    [InlineData(39f)]
    public void What_the_player_carries_lies_in_front_of_the_nearest_world_at_any_distance(float distance)
    {
        var lens = RL.Raymath.MatrixPerspective(1.13f, 16f / 9f, Near, Far);
        var overlay = SceneRenderer.InFront(lens);

        float carried = Depth(overlay, distance);
        Assert.InRange(carried, -1f, -0.99f);
        Assert.True(carried < Depth(lens, 0.06f), "the nearest wall the player can touch would hide it");
        // nearer still draws nearer, so a carried item hides its own far side
        Assert.True(Depth(overlay, distance * 0.9f) < carried);
    }

    /// <summary>The depth a point straight ahead lands on: the lens's rows are what it puts out.</summary>
    private static float Depth(Matrix4x4 m, float distance)
    {
        float z = m.M33 * -distance + m.M34;
        float w = m.M43 * -distance + m.M44;
        return z / w;
    }
}
