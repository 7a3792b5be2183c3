/*
 * Builds one house in a headless host, then times whole frames, bare fixed steps, ray casts and
 * sphere overlaps against it and prints a line for each. Run drives the order: build, warm up,
 * measure, on the same host throughout, so a later measurement starts from the state the earlier
 * ones left. A single Random is handed along too, so an extra draw anywhere shifts what is placed
 * or aimed after it. The Measure methods pass their loops to Allocated, which returns the bytes
 * and gives the seconds. Results are only printed, not compared with a budget.
 */
using System.Diagnostics;
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Physics;

namespace Wakehouse.Bench;

/// <summary>
/// A house-sized world of about 400 colliders over two storeys: how many hand rays and door-check overlaps a
/// second it answers, what a fixed step costs, and that a fixed step with bodies, a walking player and
/// trigger volumes allocates nothing.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// In world units, with the house centred on the origin: x runs from -10 to 10, z from -7 to 7,
    /// and the two floors lie at y 0 and 3.
    /// </summary>
    private const float Width = 20f, Depth = 14f, Storey = 3f;

    public static void Run()
    {
        using var host = new HeadlessHost();
        // Frame and fixed step are equal, so a frame carries one fixed step, as the line
        // MeasureFrames prints says. The direct FixedStep calls below pass the same 0.02 and must
        // change with it.
        host.FrameTime = 0.02f;
        host.Time.FixedDeltaTime = 0.02f;
        // The seed makes the house the same on each run. WarmUp then draws for a length of time,
        // not a count, so the rays and centres chosen after it differ between runs.
        var random = new Random(1234);
        var walker = BuildHouse(host, random);
        Console.WriteLine($"physics: {host.Physics.ColliderCount} colliders, {host.Physics.RigidBodyCount} bodies");

        WarmUp(host, walker, random);
        MeasureFrames(host);
        MeasureFixedSteps(host, walker);
        MeasureRays(host, random, 1.8f, "hand rays (1.8 m)");
        MeasureRays(host, random, float.PositiveInfinity, "rays without a limit");
        MeasureOverlaps(host, random);
    }

    /// <summary>
    /// Box and sphere colliders come to 412: 188 on each storey, 12 roof tiles, the ground, 16
    /// steps, 6 items and the door. Seven of the objects have a RigidBody. The walker comes back
    /// with its player and items set, ready for Tick.
    /// </summary>
    private static PhysicsBenchWalker BuildHouse(HeadlessHost host, Random random)
    {
        for (int storey = 0; storey < 2; storey++)
        {
            float floorY = storey * Storey;
            // Floor tiles and the ceiling above them.
            for (int x = 0; x < 4; x++)
                for (int z = 0; z < 3; z++)
                {
                    // Tile centres fall at x -7.5, -2.5, 2.5 and 7.5, so tiles 5 wide meet edge to
                    // edge from -10 to 10. Half the 0.2 thickness is taken off y, which puts the
                    // top face exactly at floorY.
                    var center = new Vector3(-Width / 2 + 2.5f + x * 5, floorY - 0.1f, -Depth / 2 + Depth / 6 + z * Depth / 3);
                    Box(host, "floor", center, new Vector3(5, 0.2f, Depth / 3)).Walkable = true;
                    // The upper storey's floor already closes the lower one, so only the upper
                    // storey needs a roof.
                    if (storey == 1) Box(host, "roof", center + new Vector3(0, Storey, 0), new Vector3(5, 0.2f, Depth / 3));
                }
            // Outer walls in segments with window gaps, inner walls with door gaps.
            for (int i = 0; i < 10; i++)
            {
                // Segments 1.6 wide stand 2 apart, which leaves gaps of 0.4. The first covers x
                // -9.8 to -8.2, and its sill fills -8.2 to -8.0 up to height 1; the rest of the
                // gap is open for rays to leave by.
                float x = -Width / 2 + 1 + i * 2;
                Box(host, "wall", new Vector3(x, floorY + 1.5f, -Depth / 2), new Vector3(1.6f, 3, 0.2f));
                Box(host, "wall", new Vector3(x, floorY + 1.5f, Depth / 2), new Vector3(1.6f, 3, 0.2f));
                Box(host, "sill", new Vector3(x + 0.9f, floorY + 0.5f, -Depth / 2), new Vector3(0.2f, 1, 0.2f));
                Box(host, "sill", new Vector3(x + 0.9f, floorY + 0.5f, Depth / 2), new Vector3(0.2f, 1, 0.2f));
            }
            for (int i = 0; i < 7; i++)
            {
                float z = -Depth / 2 + 1 + i * 2;
                Box(host, "wall", new Vector3(-Width / 2, floorY + 1.5f, z), new Vector3(0.2f, 3, 1.6f));
                Box(host, "wall", new Vector3(Width / 2, floorY + 1.5f, z), new Vector3(0.2f, 3, 1.6f));
            }
            for (int i = 0; i < 3; i++)
            {
                // Walls stand at x -5, 0 and 5. Each is in two halves, z -7 to -2 and 2 to 7, with
                // the way through between them. The lintel's underside is at 2.6 - 0.4 = 2.2,
                // above the player's 1.8.
                float x = -Width / 2 + 5 * (i + 1);
                Box(host, "inner wall", new Vector3(x, floorY + 1.5f, -Depth / 4 - 1), new Vector3(0.12f, 3, Depth / 2 - 2));
                Box(host, "inner wall", new Vector3(x, floorY + 1.5f, Depth / 4 + 1), new Vector3(0.12f, 3, Depth / 2 - 2));
                Box(host, "lintel", new Vector3(x, floorY + 2.6f, 0), new Vector3(0.12f, 0.8f, 2));
            }
            // Furniture: tables, cupboards, boxes, some turned, and round things.
            for (int i = 0; i < 95; i++)
            {
                // Centres stay one unit inside the outer walls, x -9 to 9 and z -6 to 6. Nothing
                // checks for overlap, so pieces may stand in one another or in a wall.
                var p = new Vector3(random.NextSingle() * (Width - 2) - Width / 2 + 1, floorY, random.NextSingle() * (Depth - 2) - Depth / 2 + 1);
                var size = new Vector3(0.3f + random.NextSingle() * 1.5f, 0.3f + random.NextSingle() * 1.6f, 0.3f + random.NextSingle() * 0.8f);
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.PI);
                // The position is on the floor, so half the height is added to make the piece
                // stand on it.
                Box(host, "furniture", p + new Vector3(0, size.Y / 2, 0), size, turn);
            }
            for (int i = 0; i < 12; i++)
            {
                var p = new Vector3(random.NextSingle() * (Width - 2) - Width / 2 + 1, floorY + 0.9f, random.NextSingle() * (Depth - 2) - Depth / 2 + 1);
                var obj = host.CreateObject("lamp");
                obj.Transform.Position = p;
                obj.AddComponent<SphereCollider>().Radius = 0.15f + random.NextSingle() * 0.2f;
            }
            // Trigger volumes: hint zones and hiding places.
            for (int i = 0; i < 6; i++)
            {
                // Cubes of 2 in a row along z 0, from x -8 to 7. The player starts at x -7.5,
                // inside the first one on the ground floor.
                var zone = Box(host, "zone", new Vector3(-Width / 2 + 2 + i * 3, floorY + 1, 0), new Vector3(2, 2, 2));
                zone.IsTrigger = true;
            }
        }
        // The garden, for what goes out of a window.
        Box(host, "ground", new Vector3(0, -0.35f, 0), new Vector3(80, 0.1f, 80)).Walkable = true;
        // The stairs.
        for (int i = 0; i < 16; i++)
            Box(host, "step", new Vector3(Width / 2 - 1, 0.09f + i * 0.09f, -Depth / 2 + 1.5f + i * 0.28f), new Vector3(1.2f, 0.18f + i * 0.18f, 0.28f));

        var playerObject = host.CreateObject("PlayerH");
        playerObject.Transform.Position = new Vector3(-7.5f, 0, 0);
        var player = playerObject.AddComponent<CharacterController>();
        player.Radius = 0.3f;
        player.Height = 1.8f;
        // Half the height, so the controller's feet are at the object's own position.
        player.Center = new Vector3(0, 0.9f, 0);

        var walker = host.CreateObject("walker").AddComponent<PhysicsBenchWalker>();
        // Tick uses Player without a null check, so it has to be set before the host's first step.
        walker.Player = player;
        for (int i = 0; i < 6; i++)
        {
            var item = host.CreateObject("item");
            item.Transform.Position = new Vector3(-8 + i * 3, 1.5f, 2);
            // Even items are spheres and odd ones thin boxes, three of each, so both shapes are
            // thrown.
            if (i % 2 == 0) item.AddComponent<SphereCollider>().Radius = 0.06f;
            else item.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.05f, 0.3f);
            walker.Items.Add(item.AddComponent<RigidBody>());
        }
        var door = host.CreateObject("Safe Door");
        door.Transform.Position = new Vector3(2, 1, 3);
        // A kinematic body that is not added to walker.Items, so the walker does not throw it.
        door.AddComponent<RigidBody>().IsKinematic = true;
        door.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 0.05f);
        return walker;
    }

    /// <summary>
    /// Adds a collider and no RigidBody. A null turn leaves the rotation as created. The collider
    /// is returned so that the caller can set Walkable or IsTrigger on it.
    /// </summary>
    private static BoxCollider Box(HeadlessHost host, string name, Vector3 center, Vector3 size, Quaternion? turn = null)
    {
        var obj = host.CreateObject(name);
        obj.Transform.Position = center;
        if (turn is { } t) obj.Transform.Rotation = t;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Runs every measured path for a while and pauses, so the timings are of optimised code, not of its first compilation.</summary>
    private static void WarmUp(HeadlessHost host, PhysicsBenchWalker walker, Random random)
    {
        var results = new List<Collider>();
        long start = Stopwatch.GetTimestamp();
        // The clock is read only between rounds, so the last round may run past 1.5 s.
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < 1.5)
        {
            host.Step(20);
            for (int i = 0; i < 20; i++)
            {
                // host.Step already ticks the walker through Update; here Tick and FixedStep are
                // called directly, the way MeasureFixedSteps does it.
                walker.Tick();
                host.Physics.FixedStep(0.02f);
            }
            for (int i = 0; i < 2000; i++)
            {
                var p = new Vector3(random.NextSingle() * Width - Width / 2, 1.6f, random.NextSingle() * Depth - Depth / 2);
                host.Physics.Raycast(p, new Vector3(random.NextSingle() - 0.5f, 0, 1), out _, 1.8f);
                host.Physics.OverlapSphere(p, 1f, results);
            }
        }
        // The runtime recompiles hot methods on a background thread; the sleep leaves it time to
        // finish before anything is timed.
        Thread.Sleep(500);
    }

    private static void MeasureFrames(HeadlessHost host)
    {
        const int frames = 2000;
        long bytes = Allocated(out double seconds, () => host.Step(frames));
        // The baseline: what a frame allocates with nothing in the world. A figure for the house
        // above this one comes from its contents. The 100 steps first keep start-up allocations
        // out of it.
        using var empty = new HeadlessHost();
        empty.Step(100);
        long emptyBytes = Allocated(out _, () => empty.Step(frames));
        Console.WriteLine($"physics: {seconds * 1e6 / frames:F1} us per whole frame (one fixed step), {(double)bytes / frames:F1} bytes allocated per frame, " +
                          $"of which an empty host's own frame makes {(double)emptyBytes / frames:F1}");
    }

    private static void MeasureFixedSteps(HeadlessHost host, PhysicsBenchWalker walker)
    {
        const int steps = 2000;
        var physics = host.Physics;
        // Leaves out the rest of the frame, so the cost is the walker's move and the physics step
        // alone.
        long bytes = Allocated(out double seconds, () =>
        {
            for (int i = 0; i < steps; i++)
            {
                walker.Tick();
                physics.FixedStep(0.02f);
            }
        });
        Console.WriteLine($"physics: {seconds * 1e6 / steps:F1} us per fixed step with the player's move, {(double)bytes / steps:F1} bytes allocated per fixed step");
    }

    /// <summary>
    /// Counts the calling thread only; what work allocates on other threads is not seen. The
    /// closure and delegate are created before the call, so they fall outside the count.
    /// </summary>
    private static long Allocated(out double seconds, Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Taken after the byte counter and read before it at the end, so the counter's own cost is
        // not timed.
        long start = Stopwatch.GetTimestamp();
        work();
        seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void MeasureRays(HeadlessHost host, Random random, float maxDistance, string label)
    {
        const int count = 200_000;
        // Rays are drawn ahead, so the loop times no random numbers. The length must stay a power
        // of two, because i & 1023 wraps the index: 1024 gives 0 again.
        var origins = new Vector3[1024];
        var directions = new Vector3[1024];
        for (int i = 0; i < origins.Length; i++)
        {
            // Odd rays start a storey higher, at 4.6 instead of 1.6. The vertical part of the
            // direction is scaled down, so rays run mostly level.
            origins[i] = new Vector3(random.NextSingle() * Width - Width / 2, 1.6f + (i % 2) * Storey, random.NextSingle() * Depth - Depth / 2);
            directions[i] = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.6f, random.NextSingle() - 0.5f));
        }
        var physics = host.Physics;
        int hits = 0;
        long bytes = Allocated(out double seconds, () =>
        {
            for (int i = 0; i < count; i++)
                if (physics.Raycast(origins[i & 1023], directions[i & 1023], out _, maxDistance)) hits++;
        });
        // Whole-number division rounds the share down: 150,999 hits of 200,000 print as 75%.
        Console.WriteLine($"physics: {count / seconds:N0} {label} per second, {hits * 100 / count}% hit, {bytes} bytes allocated");
    }

    private static void MeasureOverlaps(HeadlessHost host, Random random)
    {
        const int count = 200_000;
        var centers = new Vector3[1024];
        for (int i = 0; i < centers.Length; i++)
            centers[i] = new Vector3(random.NextSingle() * Width - Width / 2, 0.9f + (i % 2) * Storey, random.NextSingle() * Depth - Depth / 2);
        var results = new List<Collider>(64);
        var physics = host.Physics;
        long found = 0;
        // One call before the count starts, so that first-use allocations are not charged to the
        // loop.
        physics.OverlapSphere(centers[0], 1f, results);
        long bytes = Allocated(out double seconds, () =>
        {
            // The one list serves every call; a new list each time would show up in the bytes.
            for (int i = 0; i < count; i++) found += physics.OverlapSphere(centers[i & 1023], 1f, results);
        });
        Console.WriteLine($"physics: {count / seconds:N0} sphere overlaps (1 m) per second, {(double)found / count:F1} colliders each, {bytes} bytes allocated");
    }
}
