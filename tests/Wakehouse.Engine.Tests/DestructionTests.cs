/*
 * Checks when destruction takes effect: at the end of the frame if asked for during one, at once
 * otherwise. Probes write their lifecycle calls to a shared journal, and their OnUpdate hooks
 * trigger or observe the destruction in mid-frame. EarlyProbe and LateProbe run before and after a
 * plain Probe, which fixes who acts and who looks afterwards. The journal is cleared after a first
 * step where the start-up calls would get in the way.
 */
namespace Wakehouse.Engine.Tests;

public sealed class DestructionTests
{
    [Fact]
    public void A_destroyed_object_stays_usable_until_the_end_of_the_frame_and_then_is_gone_with_its_children()
    {
        var journal = new List<string>();
        using var host = Hosts.Create(fixedSteps: false);
        var house = host.CreateObject("House");
        var door = host.CreateObject("Door", house);
        var doorProbe = door.AddComponent(new Probe("door", journal));
        var handle = host.CreateObject("Handle", door);
        handle.AddComponent(new Probe("handle", journal));
        var seenLaterInFrame = new List<string>();
        // Being early, the killer asks for the destruction before the door's own Update in that
        // frame. It waits for the second frame so that everything has started.
        host.CreateObject("killer").AddComponent(new EarlyProbe("killer", journal) { JournalFrames = false }).OnUpdate = p =>
        {
            if (p.Updates == 2) host.Destroy(door);
        };
        host.CreateObject("watcher").AddComponent(new LateProbe("watcher", journal) { JournalFrames = false }).OnUpdate = p =>
        {
            if (p.Updates != 2) return;
            var found = host.Find("Door");
            seenLaterInFrame.Add(found == door ? "found" : "missing");
            seenLaterInFrame.Add(door.IsDestroyed ? "destroyed" : "alive");
            // Writing to the doomed object must still work without throwing.
            door.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        };
        host.Step();
        journal.Clear();

        host.Step();

        Assert.Equal(["found", "alive"], seenLaterInFrame);
        // Both objects still get their Update after the request. At the end of the frame the child
        // is taken down before its parent, and each component is disabled before it is destroyed.
        Assert.Equal(["door.Update", "handle.Update", "handle.OnDisable", "handle.OnDestroy", "door.OnDisable", "door.OnDestroy"], journal);
        Assert.True(door.IsDestroyed);
        Assert.True(handle.IsDestroyed);
        Assert.True(doorProbe.IsDestroyed);
        Assert.False(door.Exists());
        Assert.Null(host.Find("Door"));
        Assert.Null(host.Find("Handle"));
        Assert.Empty(house.Children);

        journal.Clear();
        host.Step();
        // A further frame brings no late calls to the destroyed components.
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroying_outside_a_frame_takes_effect_at_once()
    {
        var journal = new List<string>();
        using var host = Hosts.Create();
        var crate = host.CreateObject("Crate");
        crate.AddComponent(new Probe("crate", journal));

        crate.Destroy();

        Assert.True(crate.IsDestroyed);
        Assert.DoesNotContain(crate, host.Roots);
        // No Step was run, so there is no Start, yet the closing calls have already been made.
        Assert.Equal(["crate.Awake", "crate.OnEnable", "crate.OnDisable", "crate.OnDestroy"], journal);
    }

    [Fact]
    public void A_component_that_never_woke_gets_no_destroy_call()
    {
        var journal = new List<string>();
        using var host = Hosts.Create();
        var sleeping = host.CreateObject("Enemy");
        // Switched off before the component is added, so Awake does not run; without it, neither
        // OnDisable nor OnDestroy may follow.
        sleeping.SetActive(false);
        sleeping.AddComponent(new Probe("enemy", journal));

        sleeping.Destroy();

        Assert.Empty(journal);
        Assert.True(sleeping.IsDestroyed);
    }

    [Fact]
    public void A_component_destroyed_during_a_frame_stays_until_the_end_of_it_and_its_object_lives_on()
    {
        var journal = new List<string>();
        using var host = Hosts.Create(fixedSteps: false);
        var obj = host.CreateObject("Lamp");
        var probe = obj.AddComponent(new Probe("lamp", journal) { JournalFrames = false });
        var sibling = obj.AddComponent(new LateProbe("sibling", journal) { JournalFrames = false });
        bool seenLaterInFrame = false;
        host.Step();
        journal.Clear();
        probe.OnUpdate = p => host.Destroy(p);
        // The sibling updates later in the same frame, after the probe has asked for its own
        // destruction, and must still find it.
        sibling.OnUpdate = s => seenLaterInFrame = s.GetComponent<Probe>() == probe && !probe.IsDestroyed;

        host.Step();

        Assert.True(seenLaterInFrame);
        Assert.Equal(["lamp.OnDisable", "lamp.OnDestroy"], journal);
        Assert.True(probe.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        // LateProbe is a kind of Probe, so once the first one is gone the same lookup finds the
        // sibling.
        Assert.Same(sibling, obj.GetComponent<Probe>());
        host.Step();
        // The destroyed probe ran in frames one and two, the sibling in all three.
        Assert.Equal(2, probe.Updates);
        Assert.Equal(3, sibling.Updates);
    }

    [Fact]
    public void What_an_OnDestroy_destroys_goes_in_the_same_frame()
    {
        var journal = new List<string>();
        using var host = Hosts.Create(fixedSteps: false);
        var rows = host.CreateObject("Rows");
        var list = host.CreateObject("List").AddComponent(new Probe("list", journal) { JournalFrames = false });
        // This runs while the end-of-frame destruction is under way, so it adds new work to a pass
        // already started. That work must be done in the same pass, not left for the next frame.
        list.OnDestroyed = _ => rows.Destroy();
        var killer = host.CreateObject("killer").AddComponent(new Probe("killer", journal) { JournalFrames = false });
        killer.OnUpdate = _ => host.Destroy(list);

        host.Step();

        Assert.True(list.IsDestroyed);
        Assert.True(rows.IsDestroyed);
    }
}
