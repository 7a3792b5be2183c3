/*
 * Checks that a host with twenty parent and child pairs and several looping sequences allocates
 * nothing per frame once it has settled.
 */
namespace Wakehouse.Engine.Tests;

public sealed class AllocationTests
{
    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = Hosts.Create();
        var unused = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            var parent = host.CreateObject($"room{i}");
            var probe = host.CreateObject($"prop{i}", parent).AddComponent(new Probe("p", unused) { JournalFrames = false });
            // Holds for i = 0, 4, 8, 12 and 16, which gives the five running sequences expected
            // below.
            if (i % 4 == 0) probe.StartSequence(Loop(0.05f * i));
        }
        // One-time allocations happen in these frames, outside the measurement.
        host.Step(300);

        long allocated = Allocations.Of(() => host.Step(300));

        Assert.Equal(0, allocated);
        Assert.Equal(5, host.RunningSequences);

        static IEnumerator<Wait> Loop(float seconds)
        {
            while (true)
            {
                yield return Wait.Seconds(seconds);
                yield return Wait.NextFrame;
                yield return Wait.EndOfFrame;
            }
        }
    }
}
