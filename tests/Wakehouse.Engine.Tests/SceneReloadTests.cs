/*
 * Checks what loading and reloading a scene does to objects, sequences, statics and host state. A
 * builder registered under a scene name creates the objects, and probes write their lifecycle
 * calls into a journal, which the tests compare entry by entry to prove order. The reload is asked
 * for from inside a component's own Update, so the host has to cope with losing the object it is
 * currently running.
 */
namespace Wakehouse.Engine.Tests;

public sealed class SceneReloadTests
{
    /// <summary>
    /// Counts builder runs. Being static, it lives through a reload, so the test compares it with a
    /// value read beforehand and not with a fixed number.
    /// </summary>
    private static int builds;

    [Fact]
    public void Reloading_destroys_every_object_builds_afresh_and_keeps_statics_and_the_time_scale()
    {
        var journal = new List<string>();
        using var host = Hosts.Create(fixedSteps: false);
        host.RegisterScene("House", h =>
        {
            builds++;
            var root = h.CreateObject("MainMenuCanvas");
            // The label takes the build number, so journal entries of the old fader and its
            // replacement can be told apart.
            h.CreateObject("Fader", root).AddComponent(new Probe($"fader{builds}", journal) { JournalFrames = false });
        });
        int buildsBefore = builds;
        host.LoadScene("House");
        host.Step();
        var oldMenu = host.Find("MainMenuCanvas")!;
        var oldFader = host.Find("Fader")!.GetComponent<Probe>()!;
        var oldSequence = oldFader.StartSequence(Forever());
        host.Time.TimeScale = 0;
        journal.Clear();

        oldFader.OnUpdate = _ => host.ReloadScene();
        host.Step();

        Assert.Equal(buildsBefore + 2, builds);
        Assert.True(oldMenu.IsDestroyed);
        Assert.True(oldFader.IsDestroyed);
        Assert.False(oldSequence!.IsRunning);
        var newMenu = host.Find("MainMenuCanvas");
        Assert.NotNull(newMenu);
        Assert.NotSame(oldMenu, newMenu);
        Assert.Single(host.Roots);
        Assert.Equal(0, host.Time.TimeScale);
        Assert.Equal(2, host.SceneLoadCount);
        Assert.Equal("House", host.CurrentScene);
        Assert.Equal(0, host.RunningSequences);
        string oldName = $"fader{buildsBefore + 1}", newName = $"fader{buildsBefore + 2}";
        Assert.Equal([$"{oldName}.OnDisable", $"{oldName}.OnDestroy", $"{newName}.Awake", $"{newName}.OnEnable"], journal);

        // The new probe woke during the reload step but gets Start only in this one, even with the
        // time scale still at 0.
        host.Step();
        Assert.Equal($"{newName}.Start", journal[^1]);

        static IEnumerator<Wait> Forever()
        {
            while (true) yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Objects_of_a_scene_wake_after_the_whole_scene_is_built()
    {
        var journal = new List<string>();
        using var host = Hosts.Create();
        host.RegisterScene("House", h =>
        {
            // The hook is set after AddComponent returns, so it can run only because Awake waits
            // until the builder has finished.
            var a = h.CreateObject("a").AddComponent(new Probe("a", journal));
            a.OnAwake = _ => journal.Add(h.Find("b") != null ? "a sees b" : "a misses b");
            h.CreateObject("b").AddComponent(new Probe("b", journal));
        });

        host.LoadScene("House");

        Assert.Equal(["a.Awake", "a sees b", "a.OnEnable", "b.Awake", "b.OnEnable"], journal);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused()
    {
        using var host = Hosts.Create();
        Assert.Throws<ArgumentException>(() => host.LoadScene("Attic"));
        // The refused load left no current scene, so there is nothing to reload.
        Assert.Throws<InvalidOperationException>(() => host.ReloadScene());
    }
}
