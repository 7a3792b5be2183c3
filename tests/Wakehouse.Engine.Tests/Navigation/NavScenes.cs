using System.Numerics;
using Wakehouse.Engine.Navigation;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Engine.Tests.Navigation;

/// <summary>Small worlds of boxes for the navigation tests.</summary>
internal static class NavScenes
{
    public const float DoorZ = 2f;

    public static SceneObject Box(GameHost host, string name, Vector3 center, Vector3 size, bool walkable = false, SceneObject? parent = null)
    {
        var o = host.CreateObject(name, parent);
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Walkable = walkable;
        return o;
    }

    /// <summary>A walkable slab whose top is at <paramref name="top"/>.</summary>
    public static SceneObject Floor(GameHost host, float x0, float z0, float x1, float z1, float top = 0f) =>
        Box(host, "Floor", new Vector3((x0 + x1) / 2, top - 0.1f, (z0 + z1) / 2), new Vector3(x1 - x0, 0.2f, z1 - z0), walkable: true);

    /// <summary>A wall 2.5 high and 0.15 thick across X at <paramref name="x"/>, from z0 to z1, standing on <paramref name="y"/>.</summary>
    public static SceneObject WallAcrossX(GameHost host, float x, float z0, float z1, float y = 0f) =>
        Box(host, "Wall", new Vector3(x, y + 1.25f, (z0 + z1) / 2), new Vector3(0.15f, 2.5f, z1 - z0));

    /// <summary>
    /// Two rooms side by side, x from -5 to 5 and z from -3 to 3, split by a wall at x = 0 with a 1 m
    /// doorway around z = 2.
    /// </summary>
    public static void TwoRooms(GameHost host)
    {
        Floor(host, -5, -3, 5, 3);
        WallAcrossX(host, 0, -3, DoorZ - 0.5f);
        WallAcrossX(host, 0, DoorZ + 0.5f, 3);
    }

    /// <summary>
    /// A closable area in the doorway of <see cref="TwoRooms"/>, with a door leaf filling the opening that
    /// the bake must leave out.
    /// </summary>
    public static NavigationArea DoorArea(GameHost host)
    {
        var door = host.CreateObject("Door");
        door.Transform.Position = new Vector3(0, 1.1f, DoorZ);
        var area = door.AddComponent<NavigationArea>();
        area.Size = new Vector3(0.4f, 2.2f, 1.0f);
        var leaf = Box(host, "Leaf", Vector3.Zero, new Vector3(0.05f, 2.1f, 1f), parent: door);
        leaf.Transform.LocalPosition = Vector3.Zero;
        return area;
    }

    /// <summary>
    /// A house of two storeys, 10 by 6. A flight of 16 steps along +X (x from 2 to 6.8, z from 0 to 1.2)
    /// climbs from the ground floor to the upper floor at y = 3; upstairs a wall at x = 5 runs from z = 1.2
    /// to z = 5, so the far half of the upper floor is reached round its end.
    /// </summary>
    public static void TwoStoreys(GameHost host)
    {
        const float rise = 3f / 16f, run = 0.3f;
        Floor(host, 0, 0, 10, 6);
        for (int k = 1; k <= 16; k++)
        {
            float x0 = 2 + (k - 1) * run;
            Box(host, "Step", new Vector3(x0 + run / 2, k * rise / 2, 0.6f), new Vector3(run, k * rise, 1.2f), walkable: true);
        }
        Floor(host, 0, 1.2f, 10, 6, top: 3f);
        Floor(host, 6.8f, 0, 10, 1.2f, top: 3f);
        Floor(host, 0, 0, 2, 1.2f, top: 3f);
        WallAcrossX(host, 5, 1.2f, 5, y: 3f);
    }

    public static NavigationAgent Agent(GameHost host, Vector3 position)
    {
        var o = host.CreateObject("Agent");
        o.Transform.Position = position;
        var agent = o.AddComponent<NavigationAgent>();
        agent.Speed = 2f;
        return agent;
    }

    /// <summary>
    /// True when a body walking from one point to the other (feet on the points, judged every 2 cm) keeps
    /// out of a box grown sideways by a margin.
    /// </summary>
    public static bool WalkClear(Vector3 a, Vector3 b, Vector3 boxCenter, Vector3 boxSize, float margin) =>
        WalkClear(a, b, boxCenter, Quaternion.Identity, boxSize, margin);

    public static bool WalkClear(Vector3 a, Vector3 b, Vector3 boxCenter, Quaternion boxRotation, Vector3 boxSize, float margin)
    {
        var half = boxSize / 2 + new Vector3(margin, 0, margin);
        var toLocal = Quaternion.Inverse(boxRotation);
        int samples = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.02f));
        for (int i = 0; i <= samples; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)samples);
            var d = Vector3.Abs(Vector3.Transform(p + Vector3.UnitY - boxCenter, toLocal));
            if (d.X < half.X && d.Y < half.Y && d.Z < half.Z) return false;
        }
        return true;
    }
}
