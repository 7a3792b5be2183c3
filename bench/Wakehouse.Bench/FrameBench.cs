/*
 * Measures engine frames in a synthetic world of nested spinning objects and timed pulses. Run
 * installs the run state and platform on a headless host, has Build fill it, steps once and checks
 * the number of running sequences, then hands the host's Step to Measure.Frames. Exit code 1 means
 * a wrong count or any allocation while measuring; the time is printed but not judged.
 */
using System.Numerics;
using Wakehouse.Engine;

namespace Wakehouse.Bench;

/// <summary>A steady frame of the engine alone: many per-frame components and running timed sequences, no drawing.</summary>
public static class FrameBench
{
    private const int Rooms = 50;
    private const int ObjectsPerRoom = 10;
    private const int Sequences = 50;

    public static int Run(string[] args)
    {
        using var host = new HeadlessHost(new GameHostOptions { LogToConsole = false, Seed = 1 });
        new Game.Run.RunState().Install(host);
        new Game.Platform.GamePlatform().Install(host);
        Build(host);
        host.Step();
        if (host.RunningSequences != Sequences)
        {
            Console.Error.WriteLine($"frame: expected {Sequences} running sequences, found {host.RunningSequences}");
            return 1;
        }

        var result = Measure.Frames(host.Step);

        int objects = Rooms * ObjectsPerRoom;
        Console.WriteLine($"frame: {objects} objects, {host.RunningSequences} sequences: {result.NanosecondsPerFrame:F0} ns/frame, {result.BytesPerFrame:0.##} bytes/frame ({result.Frames} frames measured)");
        if (result.BytesPerFrame > 0)
        {
            Console.Error.WriteLine("frame: a steady frame must allocate nothing");
            return 1;
        }
        return 0;
    }

    private static void Build(HeadlessHost host)
    {
        int sequences = 0;
        for (int r = 0; r < Rooms; r++)
        {
            // A room is itself a spinning object; its props spin under it, so every world pose is a chain.
            var room = host.CreateObject($"Room{r}");
            room.Transform.LocalPosition = new Vector3(r * 4f, 0, 0);
            room.AddComponent(new Spinner { Speed = 0.1f });
            // Starts at 1 because the room itself is one of its ten objects: 50 rooms of 1 + 9
            // make the 500 that Run prints.
            for (int i = 1; i < ObjectsPerRoom; i++)
            {
                var prop = host.CreateObject($"Prop{r}.{i}", room);
                prop.Transform.LocalPosition = new Vector3(i * 0.3f, 0.5f, -i * 0.2f);
                prop.AddComponent(new Spinner { Speed = 1f + i * 0.1f });
                // One pulse a room, on its first prop, so 50 rooms give exactly the 50 sequences
                // Run checks for; with fewer rooms than Sequences that check fails.
                if (i == 1 && sequences < Sequences)
                {
                    prop.AddComponent(new Pulse { Period = 0.1f + r * 0.01f });
                    sequences++;
                }
            }
        }
    }
}
