/*
 * Pins down the order of phases within one frame by letting every phase leave a mark in one
 * journal.
 */
namespace Wakehouse.Engine.Tests;

public sealed class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_fixed_steps_then_services_then_updates_then_sequences_then_render_then_end_of_frame_then_destruction()
    {
        var journal = new List<string>();
        using var host = Hosts.Create();
        host.FrameTime = 0.02f;
        host.Time.FixedDeltaTime = 0.02f;
        host.Renderer = new JournalRenderer(journal);
        var probe = host.CreateObject("probe").AddComponent(new Probe("p", journal));
        // The first frame gets Start out of the way, so the second shows just the regular phases.
        host.Step();
        probe.StartSequence(Loop("next", Wait.NextFrame));
        probe.StartSequence(Loop("seconds", Wait.Seconds(0)));
        probe.StartSequence(Loop("end", Wait.EndOfFrame));
        // Asked for during Update, yet the sequences, rendering and end-of-frame work still run
        // before the object goes.
        probe.OnUpdate = p => p.SceneObject.Destroy();
        journal.Clear();

        // Posted work waits for the next frame and runs between the fixed steps and Update.
        host.MainThread.Post(() => journal.Add("service"));
        host.Step();

        Assert.Equal(
        [
            "p.FixedUpdate", "service", "p.Update", "next", "seconds", "render", "end",
            "p.OnDisable", "p.OnDestroy",
        ], journal);

        IEnumerator<Wait> Loop(string name, Wait wait)
        {
            while (true)
            {
                // The wait comes before the entry, so a name appears only once its wait is over.
                yield return wait;
                journal.Add(name);
            }
        }
    }
}
