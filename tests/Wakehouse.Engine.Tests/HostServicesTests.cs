/*
 * Checks that services are looked up by type on the host, outlive a scene reload, and are reported
 * when missing.
 */
namespace Wakehouse.Engine.Tests;

public sealed class HostServicesTests
{
    private sealed class Run;

    private sealed class Counter : Component
    {
        public Run? Seen;
        /// <summary>
        /// Get throws when there is no such service, so it must be added before the scene creates
        /// this component.
        /// </summary>
        protected internal override void Awake() => Seen = Host.Services.Get<Run>();
    }

    [Fact]
    public void A_service_is_found_by_its_type_by_every_scene_and_a_missing_one_is_an_error_not_a_stand_in()
    {
        using var host = Hosts.Create();
        Assert.Null(host.Services.TryGet<Run>());
        var missing = Assert.Throws<InvalidOperationException>(() => host.Services.Get<Run>());
        Assert.Contains(nameof(Run), missing.Message);
        // The failed Get must not have created an instance along the way.
        Assert.Null(host.Services.TryGet<Run>());

        var run = new Run();
        host.Services.Add(run);
        host.RegisterScene("one", h => h.CreateObject("Counter").AddComponent<Counter>());
        host.LoadScene("one");
        host.Step();
        Assert.Same(run, host.FindAnyComponent<Counter>()!.Seen);

        // a reload keeps the host's services
        host.ReloadScene();
        host.Step();
        // The reload builds a new Counter, whose Awake finds the same service again.
        Assert.Same(run, host.FindAnyComponent<Counter>()!.Seen);

        var other = new Run();
        // Adding a second service of the same type replaces the first.
        host.Services.Add(other);
        Assert.Same(other, host.Services.Get<Run>());
    }
}
