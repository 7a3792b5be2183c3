using System.Diagnostics;
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Navigation;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Bench;

/// <summary>
/// Navigation in a house-sized world: two storeys of rooms with doorways, furniture, a flight of stairs and
/// an attic wing up a second flight, about 400 boxes. Prints the bake time, the median time of a path
/// query from a ground-floor corner to the attic, and the bytes allocated per agent step.
/// </summary>
public static class NavBench
{
    private const float Width = 24f, Depth = 16f, Storey = 3f;
    private const int RoomsX = 4, RoomsZ = 3;

    public static void Run()
    {
        using var host = new HeadlessHost(new GameHostOptions { LogToConsole = false, CaptureLog = true, Seed = 7 });
        new Game.Run.RunState().Install(host);
        new Game.Platform.GamePlatform().Install(host);
        int boxes = BuildHouse(host);
        var nav = host.Navigation;

        var bakeClock = Stopwatch.StartNew();
        nav.Bake();
        bakeClock.Stop();
        var mesh = nav.Mesh!;
        Console.WriteLine($"nav: {boxes} boxes, {mesh.CellCount} cells on a {mesh.Width}x{mesh.Depth} grid, baked in {bakeClock.Elapsed.TotalMilliseconds:F1} ms");

        var from = new Vector3(1.5f, 0, 4.5f);
        var attic = new Vector3(21f, 2 * Storey, 15.2f);
        var path = new NavPath();
        nav.CalculatePath(from, attic, path);
        Console.WriteLine($"nav: ground corner to attic: {path.Status}, {path.CornerCount} corners, {path.Length:F1} m");

        var samples = new double[301];
        for (int i = 0; i < 20; i++) nav.CalculatePath(from, attic, path);
        for (int i = 0; i < samples.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            nav.CalculatePath(from, attic, path);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(samples);
        Console.WriteLine($"nav: path query across storeys, median {samples[samples.Length / 2]:F1} us (min {samples[0]:F1}, max {samples[^1]:F1})");

        var agents = new NavigationAgent[8];
        var targets = new Vector3[] { from, attic, new(Width - 1.5f, 0, 1.5f), new(1.5f, Storey, Depth - 1.5f), new(Width / 2, Storey, Depth / 2 + 2), new(Width / 2 + 1, 0, Depth - 2) };
        for (int i = 0; i < agents.Length; i++)
        {
            var o = host.CreateObject($"Agent{i}");
            o.Transform.Position = targets[i % targets.Length];
            agents[i] = o.AddComponent<NavigationAgent>();
            agents[i].Speed = 2f;
            agents[i].SetDestination(targets[(i + 1) % targets.Length]);
        }

        // Warm up until every agent has held its longest path, so that path storage has stopped growing.
        const int frames = 1200;
        for (int round = 0; round < 3; round++) Walk(nav, agents, targets, frames, round);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        Walk(nav, agents, targets, frames, 3);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double steps = (double)frames * agents.Length;
        Console.WriteLine($"nav: agent step {elapsed.TotalMicroseconds / steps:F2} us, {allocated / steps:F1} bytes allocated per agent step ({allocated} bytes over {steps} steps)");
    }

    /// <summary>Agents walk and are sent on to the next target on arrival, as patrols are.</summary>
    private static void Walk(NavigationSystem nav, NavigationAgent[] agents, Vector3[] targets, int frames, int shift)
    {
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < agents.Length; i++)
                if (agents[i].RemainingDistance == 0) agents[i].SetDestination(targets[(i + f + shift) % targets.Length]);
            nav.LateFrame(1f / 60f);
        }
    }

    private static int BuildHouse(GameHost host)
    {
        int count = 0;
        var rng = new Random(11);
        float roomW = Width / RoomsX, roomD = Depth / RoomsZ;

        for (int level = 0; level < 2; level++)
        {
            float y = level * Storey;
            if (level == 0) Box(host, new(Width / 2, -0.1f, Depth / 2), new(Width, 0.2f, Depth), true, ref count);
            else
            {
                // The stairwell over the first flight (x 0.8 to 5.6, z 0 to 1.2) is left open.
                Box(host, new(Width / 2, y - 0.1f, (Depth + 1.2f) / 2), new(Width, 0.2f, Depth - 1.2f), true, ref count);
                Box(host, new(0.4f, y - 0.1f, 0.6f), new(0.8f, 0.2f, 1.2f), true, ref count);
                Box(host, new((5.6f + Width) / 2, y - 0.1f, 0.6f), new(Width - 5.6f, 0.2f, 1.2f), true, ref count);
            }

            // Outer walls.
            Wall(host, y, new(0, 0), new(Width, 0), ref count);
            Wall(host, y, new(0, Depth), new(Width, Depth), ref count);
            Wall(host, y, new(0, 0), new(0, Depth), ref count);
            Wall(host, y, new(Width, 0), new(Width, Depth), ref count);

            // Inner walls on the room grid, a 1 m doorway in the middle of every room side.
            for (int i = 1; i < RoomsX; i++)
                for (int j = 0; j < RoomsZ; j++)
                    WallWithDoor(host, y, new(i * roomW, j * roomD), new(i * roomW, (j + 1) * roomD), ref count);
            for (int j = 1; j < RoomsZ; j++)
                for (int i = 0; i < RoomsX; i++)
                    WallWithDoor(host, y, new(i * roomW, j * roomD), new((i + 1) * roomW, j * roomD), ref count);

            // Furniture on a loose grid in every room, aisles between.
            for (int i = 0; i < RoomsX; i++)
                for (int j = 0; j < RoomsZ; j++)
                    for (int a = 0; a < 4; a++)
                        for (int b = 0; b < 3; b++)
                        {
                            if (i == 0 && j == 0) continue; // the stair hall and the landing above it
                            if (level == 1 && i == RoomsX - 1 && j == RoomsZ - 1) continue; // the attic flight's room
                            float cx = i * roomW + 1.0f + a * 1.35f;
                            float cz = j * roomD + 1.2f + b * 1.45f;
                            float h = 0.4f + (float)rng.NextDouble() * 1.6f;
                            Box(host, new(cx, y + h / 2, cz), new(0.45f, h, 0.45f), false, ref count);
                        }
        }

        // The flight to the upper floor.
        Flight(host, new Vector3(0.8f, 0, 0.6f), Vector3.UnitX, 1.2f, 16, ref count);

        // The attic over the far corner room, up a steeper flight of twelve along +X (x 19 to 22.6, z 12.9 to 14.1).
        float x0 = Width - roomW, z0 = Depth - roomD, top = 2 * Storey - 0.1f;
        Box(host, new((x0 + Width) / 2, top, (z0 + 12.9f) / 2), new(roomW, 0.2f, 12.9f - z0), true, ref count);
        Box(host, new((x0 + Width) / 2, top, (14.1f + Depth) / 2), new(roomW, 0.2f, Depth - 14.1f), true, ref count);
        Box(host, new((22.6f + Width) / 2, top, 13.5f), new(Width - 22.6f, 0.2f, 1.2f), true, ref count);
        Box(host, new((x0 + 19f) / 2, top, 13.5f), new(19f - x0, 0.2f, 1.2f), true, ref count);
        Flight(host, new Vector3(19f, Storey, 13.5f), Vector3.UnitX, 1.2f, 12, ref count);
        return count;
    }

    /// <summary>Treads rising one storey along a direction from a bottom edge.</summary>
    private static void Flight(GameHost host, Vector3 start, Vector3 along, float width, int steps, ref int count)
    {
        const float run = 0.3f;
        float rise = Storey / steps;
        for (int k = 1; k <= steps; k++)
        {
            var c = start + along * ((k - 0.5f) * run);
            var size = along.X != 0 ? new Vector3(run, k * rise, width) : new Vector3(width, k * rise, run);
            Box(host, new(c.X, start.Y + k * rise / 2, c.Z), size, true, ref count);
        }
    }

    private static void Wall(GameHost host, float y, Vector2 a, Vector2 b, ref int count)
    {
        var mid = (a + b) / 2;
        float len = Vector2.Distance(a, b);
        bool alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Y - a.Y);
        var size = alongX ? new Vector3(len, 2.8f, 0.15f) : new Vector3(0.15f, 2.8f, len);
        Box(host, new(mid.X, y + 1.4f, mid.Y), size, false, ref count);
    }

    private static void WallWithDoor(GameHost host, float y, Vector2 a, Vector2 b, ref int count)
    {
        var dir = Vector2.Normalize(b - a);
        float len = Vector2.Distance(a, b);
        float doorStart = len / 2 - 0.55f, doorEnd = len / 2 + 0.55f;
        Wall(host, y, a, a + dir * doorStart, ref count);
        Wall(host, y, a + dir * doorEnd, b, ref count);
        // The lintel over the doorway.
        var mid = (a + b) / 2;
        bool alongX = MathF.Abs(dir.X) > 0.5f;
        var size = alongX ? new Vector3(1.1f, 0.6f, 0.15f) : new Vector3(0.15f, 0.6f, 1.1f);
        Box(host, new(mid.X, y + 2.5f, mid.Y), size, false, ref count);
    }

    private static void Box(GameHost host, Vector3 center, Vector3 size, bool walkable, ref int count)
    {
        var o = host.CreateObject("Box");
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Walkable = walkable;
        count++;
    }
}
