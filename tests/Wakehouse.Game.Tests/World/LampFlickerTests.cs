/*
 * Checks how a flickering lamp drives its light and the glow of its bulb: the dips are repeatable
 * and bounded, each bulb dims alone, and a brightness set from outside becomes the new base. Lamp
 * wires up one light, bulb and flicker on a seeded host. Record steps such a lamp, checks both
 * outputs in each frame and returns the levels for the tests to compare.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests.House;

public sealed class LampFlickerTests
{
    private static readonly Color Glow = new(1f, 0.8f, 0.5f);

    /// <summary>A lamp as the house builds it: a light, and a bulb whose emissive material all bulbs share.</summary>
    private static (HeadlessHost Host, LampFlicker Flicker, Light Light, MeshRenderer Bulb, Material Shared) Lamp(int seed)
    {
        var host = TestHost.New(new GameHostOptions { Seed = seed, LogToConsole = false, AssetsDirectory = null });
        var lamp = host.CreateObject("KitchenLamp");
        var light = lamp.AddComponent<Light>();
        light.Intensity = 0.9f;
        var shared = new Material("LampBulb", Color.White) { EmissionColor = Glow };
        shared.EnableKeyword(Material.EmissionKeyword);
        var bulb = host.CreateObject("Bulb", lamp).AddComponent<MeshRenderer>();
        // Assigned as the shared material, so a flicker that dimmed it directly would dim every
        // bulb using it.
        bulb.SharedMaterial = shared;
        var flicker = lamp.AddComponent<LampFlicker>();
        flicker.Lamp = light;
        flicker.Bulb = bulb;
        return (host, flicker, light, bulb, shared);
    }

    /// <summary>
    /// Each call makes a new host, so equal seeds replay from the same start. In each frame the
    /// light and the glow must both follow the level: at 0.5 the light has 0.45 and the red channel
    /// 0.5.
    /// </summary>
    private static float[] Record(int seed, int frames)
    {
        var (host, flicker, light, bulb, _) = Lamp(seed);
        using var _host = host;
        var levels = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            levels[i] = flicker.Level;
            Assert.Equal(0.9f * flicker.Level, light.Intensity, 5);
            Assert.Equal(Glow.R * flicker.Level, bulb.Material.EmissionColor.R, 4);
        }
        return levels;
    }

    [Fact]
    public void The_lamp_dips_now_and_then_within_its_bounds_the_same_way_for_the_same_seed()
    {
        const int minute = 60 * 60;
        var first = Record(7, minute);
        var again = Record(7, minute);
        var other = Record(8, minute);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.All(first, l => Assert.InRange(l, LampFlicker.MinLevel, 1f));
        int dips = 0;
        // Counts only the frame that crosses below 0.75, so a long dip counts once. The levels
        // 0.9, 0.7, 0.6, 0.8, 0.7 make two dips.
        for (int i = 1; i < first.Length; i++) if (first[i] < 0.75f && first[i - 1] >= 0.75f) dips++;
        // Flickering now and then, not strobing: a few stutters a minute.
        Assert.InRange(dips, 3, 60);
        // More than 3240 of the 3600 frames have to be above 0.9.
        Assert.True(first.Count(l => l > 0.9f) > minute * 0.9, "the lamp should burn steadily most of the time");
    }

    [Fact]
    public void Each_bulb_dims_on_its_own_and_the_shared_material_keeps_its_glow()
    {
        var (host, _, _, bulb, shared) = Lamp(3);
        using var _host = host;
        host.Step(600);
        // By now the bulb must hold a material of its own, with the shared one still at full glow.
        Assert.NotSame(shared, bulb.SharedMaterial);
        Assert.Equal(Glow, shared.EmissionColor);
    }

    [Fact]
    public void Whoever_cuts_or_restores_the_power_sets_the_brightness_the_flicker_works_from()
    {
        var (host, flicker, light, bulb, _) = Lamp(5);
        using var _host = host;
        host.Step(30);

        // An intensity written from outside is taken as the new base, and zero times any level
        // stays zero. Stepping 600 frames gives the flicker time to stutter, which must not bring
        // the light back.
        light.Intensity = 0f;
        host.Step(600);
        Assert.Equal(0f, light.Intensity);
        Assert.Equal(Color.Black, bulb.Material.EmissionColor);

        light.Intensity = 1.2f;
        host.Step(600);
        Assert.Equal(1.2f, flicker.BaseIntensity);
        Assert.Equal(1.2f * flicker.Level, light.Intensity, 5);

        // Switching the light off darkens the bulb within one step, though the intensity isn't
        // touched, and switching it on brings the glow back just as fast.
        light.Enabled = false;
        host.Step();
        Assert.Equal(0f, bulb.Material.EmissionColor.R);
        light.Enabled = true;
        host.Step();
        Assert.True(bulb.Material.EmissionColor.R > 0f);

        // Swapped in while the light is on, so the bulb stays black because of its material. The
        // flicker must neither give it a glow nor write one into the material passed in.
        var dead = new Material("DeadBulb", Color.Grey);
        bulb.SharedMaterial = dead;
        host.Step(600);
        Assert.Equal(Color.Black, bulb.SharedMaterial.EmissionColor);
        Assert.Equal(Color.Black, dead.EmissionColor);
    }
}
