/*
 * Builds small object trees and checks which object a search by name or tag returns, and that
 * inactive objects are passed over.
 */
namespace Wakehouse.Engine.Tests;

public sealed class FindTests
{
    [Fact]
    public void Find_by_name_and_tag_sees_only_active_objects()
    {
        using var host = Hosts.Create();
        var house = host.CreateObject("House");
        var hall = host.CreateObject("Hall", house);
        var key = host.CreateObject("Key", hall);
        key.Tag = "Pickable";
        // Same name and tag as the other key, but switched off itself, so the searches must skip
        // it.
        var hidden = host.CreateObject("Key", house);
        hidden.Tag = "Pickable";
        hidden.SetActive(false);

        Assert.Same(key, host.Find("Key"));
        Assert.Same(key, host.FindWithTag("Pickable"));
        Assert.Equal([key], host.FindAllWithTag("Pickable"));

        // The key's own switch stays on; it drops out because its parent is now inactive.
        hall.SetActive(false);
        Assert.Null(host.Find("Key"));
        Assert.Null(host.FindWithTag("Pickable"));
        Assert.Empty(host.FindAllWithTag("Pickable"));

        hidden.SetActive(true);
        Assert.Same(hidden, host.Find("Key"));
        Assert.Equal([hidden], host.FindAllWithTag("Pickable"));
    }

    [Fact]
    public void Find_searches_the_roots_in_order_depth_first_and_matches_names_exactly()
    {
        using var host = Hosts.Create();
        var first = host.CreateObject("Menu");
        var nested = host.CreateObject("Door", first);
        host.CreateObject("Door");

        // The search goes down into the first root before it looks at the second, so the nested
        // door wins over the root one.
        Assert.Same(nested, host.Find("Door"));
        Assert.Null(host.Find("door"));
        Assert.Same(nested, first.FindChild("Door"));
    }
}
