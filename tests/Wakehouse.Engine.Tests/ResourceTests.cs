/*
 * Checks the lookup of registered resources and the building of objects from a template. A lookup
 * that fails on name, letter case or type gives null, and Instantiate passes null through, so the
 * two calls can be chained. The template test records the order of component callbacks in a shared
 * journal.
 */
namespace Wakehouse.Engine.Tests;

public sealed class ResourceTests
{
    [Fact]
    public void A_resource_loads_by_name_only_as_its_own_type()
    {
        using var host = Hosts.Create();
        var template = new SceneTemplate("Row", h => h.CreateObject("Row"));
        host.Resources.Register("Row", template);

        Assert.Same(template, host.Resources.Load<SceneTemplate>("Row"));
        Assert.Null(host.Resources.Load<string>("Row"));
        Assert.Null(host.Resources.Load<SceneTemplate>("row"));
    }

    [Fact]
    public void An_instantiated_template_wakes_as_a_whole_under_its_parent()
    {
        var journal = new List<string>();
        using var host = Hosts.Create(fixedSteps: false);
        var content = host.CreateObject("leaderboardContent");
        host.Resources.Register("Row", new SceneTemplate("Row", h =>
        {
            var row = h.CreateObject("Row");
            // The label's component is added before the row's, so waking it at once would find no
            // Probe on its parent.
            var label = h.CreateObject("Label", row).AddComponent(new Probe("label", journal));
            label.OnAwake = p => journal.Add(p.SceneObject.Parent!.GetComponent<Probe>() != null ? "label sees row" : "label misses row");
            row.AddComponent(new Probe("row", journal));
            return row;
        }));

        var built = host.Instantiate(host.Resources.Load<SceneTemplate>("Row"), content)!;

        Assert.Same(content, built.Parent);
        // Waking waits until the template has returned, then goes from parent to child. The label
        // therefore finds the row complete.
        Assert.Equal(["row.Awake", "row.OnEnable", "label.Awake", "label sees row", "label.OnEnable"], journal);
        host.Step();
        // The first five entries belong to waking. Both Starts come before either Update, with the
        // label first this time.
        Assert.Equal(["label.Start", "row.Start", "label.Update", "row.Update"], journal[5..]);
        Assert.Null(host.Instantiate(host.Resources.Load<SceneTemplate>("Missing")));
    }
}
