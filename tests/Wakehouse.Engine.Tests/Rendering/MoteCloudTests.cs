/*
 * Follows a mote cloud through a long run and checks that the motes stay near their lamp, move
 * with game time and vanish from the renderer's list when the lamp is switched off. The order
 * matters: movement is proved before time is stopped, so the later standstill means something.
 */
using System.Numerics;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Engine.Tests.Rendering;

public sealed class MoteCloudTests
{
    [Fact]
    public void Motes_wander_inside_their_box_on_game_time_and_leave_the_renderer_with_their_object()
    {
        using var host = Hosts.Create(seed: 4);
        var lamp = host.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(3, 2, -1);
        var cloud = lamp.AddComponent<MoteCloud>();
        cloud.Count = 30;
        var box = cloud.Extents;
        // ToArray takes a snapshot that later movement cannot alter.
        var start = cloud.Positions.ToArray();
        Assert.Contains(cloud, host.Rendering.MoteClouds);

        for (int second = 0; second < 120; second++)
        {
            host.Step(60);
            foreach (var p in cloud.Positions)
            {
                // Positions are in world space and Extents acts as a half size, measured from the
                // lamp to each side.
                var d = Vector3.Abs(p - lamp.Transform.Position);
                Assert.True(d.X <= box.X + 0.01f && d.Y <= box.Y + 0.01f && d.Z <= box.Z + 0.01f, $"a mote strayed to {p}");
            }
        }
        Assert.NotEqual(start, cloud.Positions.ToArray());
        for (int i = 0; i < cloud.Count; i++) Assert.InRange(cloud.Glint(i), 0.1f, 1f);

        host.Time.TimeScale = 0;
        var held = cloud.Positions.ToArray();
        host.Step(60);
        Assert.Equal(held, cloud.Positions.ToArray());

        lamp.SetActive(false);
        // No step comes between, so deactivation itself must take the cloud out.
        Assert.Empty(host.Rendering.MoteClouds);
    }
}
