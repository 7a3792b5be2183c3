using System.Numerics;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Audio;

namespace Wakehouse.Game.World;

/// <summary>
/// The night in the built house: lamps on failing wiring, dust hanging under them, moonlight falling in
/// through each window as a cool slanted beam, and the wind and creaks under everything.
/// </summary>
public static class HouseAtmosphere
{
    /// <summary>Degrees below the horizon the moon shines in from.</summary>
    private const float MoonElevation = 55f;

    /// <summary>Metres a beam may reach below the boards: less than a floor and the ceiling under it.</summary>
    private const float FloorSink = 0.18f;

    private static readonly Color MoonColor = Color.FromHex("#8fa8dc");

    public static void Dress(GameHost host, HouseLayout layout)
    {
        var house = host.Find("House") ?? throw new InvalidOperationException("the house is built before it is dressed");
        if (house.FindChild("Lamps") is { } lamps)
            for (int i = 0; i < lamps.ChildCount; i++) DressLamp(host, lamps[i]);
        var shafts = host.CreateObject("MoonShafts", house);
        var shaftMaterial = new Material("MoonShaft", MoonColor.WithAlpha(0.045f)) { Unlit = true };
        foreach (var window in layout.Windows)
            if (Inward(window) is Vector3 inward) DressWindow(host, house, shafts, shaftMaterial, window, inward);
        Ambience(host, layout);
    }

    private static void DressLamp(GameHost host, SceneObject lamp)
    {
        var light = lamp.GetComponent<Light>();
        if (light == null) return;
        var flicker = lamp.AddComponent<LampFlicker>();
        flicker.Lamp = light;
        flicker.Bulb = lamp.FindChild("Bulb")?.GetComponent<MeshRenderer>();

        var dust = host.CreateObject("Dust", lamp);
        dust.Transform.LocalPosition = new Vector3(0, -0.8f, 0);
        var cloud = dust.AddComponent<MoteCloud>();
        cloud.Count = 40;
        cloud.Extents = new Vector3(1.3f, 0.8f, 1.3f);
        cloud.Color = new Color(1f, 0.86f, 0.62f, 0.85f);
        cloud.Size = 0.018f;
    }

    private static void DressWindow(GameHost host, SceneObject house, SceneObject shafts, Material material, Vector3 window, Vector3 inward)
    {
        float elevation = MoonElevation * MathF.PI / 180f;
        var down = Vector3.Normalize(inward * MathF.Cos(elevation) - Vector3.UnitY * MathF.Sin(elevation));
        float thickness = (FloorPlan.WindowTop - FloorPlan.WindowSill) * 0.55f;
        float windowHeight = FloorPlan.WindowSill + (FloorPlan.WindowTop - FloorPlan.WindowSill) / 2f;
        // Long enough to reach the boards, short enough that its lower edge stays inside the floor and never
        // shows through the ceiling of the room beneath.
        float length = (windowHeight - thickness / 2f * MathF.Cos(elevation) + FloorSink) / MathF.Sin(elevation);
        float width = WindowWidth(house, window);

        var shaft = host.CreateObject("MoonShaft", shafts);
        shaft.Transform.LocalPosition = window + down * (length / 2f);
        shaft.Transform.LookAt(shaft.Transform.LocalPosition + down);
        shaft.Transform.LocalScale = new Vector3(width * 0.9f, thickness, length);
        var renderer = shaft.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;

        var motes = host.CreateObject("MoonDust", shafts);
        motes.Transform.LocalPosition = window + down * (length * 0.45f);
        var cloud = motes.AddComponent<MoteCloud>();
        cloud.Count = 14;
        cloud.Extents = new Vector3(width * 0.45f + 0.2f, 0.7f, width * 0.45f + 0.2f);
        cloud.Color = new Color(0.75f, 0.85f, 1f, 0.6f);
        cloud.Size = 0.014f;

        // The window's glow becomes a cool beam aimed the same way, so the floor shows a patch of moonlight.
        if (NearestMoonlight(house, window) is { } moon)
        {
            moon.Transform.Position = window - inward * 0.3f + Vector3.UnitY * 0.3f;
            moon.Transform.LookAt(moon.Transform.Position + down);
            var light = moon.GetComponent<Light>()!;
            light.Type = LightType.Spot;
            light.SpotAngle = 75f;
            light.Range = 6f;
            light.Intensity = 2.2f;
            light.Color = MoonColor;
        }
    }

    private static void Ambience(GameHost host, HouseLayout layout)
    {
        var ambience = host.CreateObject("Ambience");
        var bed = ambience.AddComponent<AmbientBed>();
        bed.Wind = Loop(host, ambience, "Wind", GameSounds.AmbientWind);
        bed.Creaks = Loop(host, ambience, "Creaks", GameSounds.AmbientCreaks);
        var outdoors = new List<RoomArea>();
        foreach (var (storey, letter) in FloorPlan.Rooms.Keys)
            if (FloorPlan.IsOutdoors(storey, letter) && layout.Rooms.TryGetValue(FloorPlan.Rooms[(storey, letter)].Name, out var area))
                outdoors.Add(area);
        bed.OutdoorAreas = outdoors.ToArray();
    }

    private static AudioSource Loop(GameHost host, SceneObject parent, string name, string clip)
    {
        var source = host.CreateObject(name, parent).AddComponent<AudioSource>();
        source.Clip = host.Resources.Load<SoundClip>(clip);
        source.Spatial = false;
        source.Loop = true;
        return source;
    }

    private static SceneObject? NearestMoonlight(SceneObject house, Vector3 window)
    {
        var moonlight = house.FindChild("Moonlight");
        if (moonlight == null) return null;
        SceneObject? best = null;
        float bestDistance = 1.5f;
        for (int i = 0; i < moonlight.ChildCount; i++)
        {
            var glow = moonlight[i];
            float d = Vector3.Distance(glow.Transform.Position, window);
            if (d < bestDistance && glow.GetComponent<Light>() != null)
            {
                best = glow;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The flat direction from a window into its room: the side of the wall with an indoor floor; null when neither or both are.</summary>
    private static Vector3? Inward(Vector3 window)
    {
        int storey = (int)MathF.Floor(window.Y / FloorPlan.StoreyHeight);
        if (storey < 0 || storey >= FloorPlan.Storeys.Count) return null;
        var plan = FloorPlan.Storeys[storey];
        Vector3? found = null;
        foreach (var direction in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            if (!IsIndoorFloor(storey, plan, window + direction * FloorPlan.Cell * 1.5f)) continue;
            if (IsIndoorFloor(storey, plan, window - direction * FloorPlan.Cell * 1.5f)) return null;
            found = direction;
        }
        return found;
    }

    private static bool IsIndoorFloor(int storey, string[] plan, Vector3 p)
    {
        char c = FloorPlan.At(plan, (int)MathF.Floor(p.X / FloorPlan.Cell), (int)MathF.Floor(p.Z / FloorPlan.Cell));
        return char.IsLower(c) && !FloorPlan.IsOutdoors(storey, c);
    }

    /// <summary>How wide the window's glass runs along its wall; a cell when no pane sits there.</summary>
    private static float WindowWidth(SceneObject house, Vector3 window)
    {
        var panes = new List<SceneObject>();
        Collect(house, "WindowPane", panes);
        foreach (var pane in panes)
            if (Vector3.DistanceSquared(pane.Transform.Position, window) < 1e-4f)
            {
                var size = pane.Transform.LossyScale;
                return MathF.Max(size.X, size.Z);
            }
        return FloorPlan.Cell;
    }

    private static void Collect(SceneObject root, string name, List<SceneObject> found)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root[i];
            if (child.Name == name) found.Add(child);
            Collect(child, name, found);
        }
    }
}
