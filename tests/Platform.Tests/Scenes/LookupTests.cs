/*
 * Checks how scenes look up objects by tag and how objects look up behaviours below and above
 * themselves. Each test builds a small tree in a fresh headless host and compares results by
 * identity, so an equal but different object would fail. The trees are shaped so that a walk in
 * the wrong order gives a different answer.
 */
using Platform.Hosting;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class LookupTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void Find_by_tag_returns_the_first_active_object_in_hierarchy_order()
    {
        // Created first and tagged alike, so a lookup that ignored the active state would return
        // this one.
        var inactive = host.Scene.CreateObject("inactive");
        inactive.Tag = "MainBoard";
        inactive.SetActive(false);
        var root = host.Scene.CreateObject("root");
        // Nested two levels down, so a breadth-first walk would meet "later" before it.
        var deep = host.Scene.CreateObject("deep", host.Scene.CreateObject("middle", root));
        deep.Tag = "MainBoard";
        var later = host.Scene.CreateObject("later");
        later.Tag = "MainBoard";

        Assert.Same(deep, host.Scene.FindByTag("MainBoard"));
        Assert.Equal([deep, later], host.Scene.FindAllByTag("MainBoard"));
        Assert.Null(host.Scene.FindByTag("Missing"));
    }

    [Fact]
    public void Descendant_lookups_walk_depth_first_and_include_inactive_only_when_asked()
    {
        var root = host.Scene.CreateObject("root");
        var first = host.Scene.CreateObject("first", root);
        var hidden = host.Scene.CreateObject("hidden", first);
        var second = host.Scene.CreateObject("second", root);
        var h = hidden.AddBehaviour<Marker>();
        var s = second.AddBehaviour<Marker>();
        hidden.SetActive(false);

        // The first marker in depth-first order sits on the inactive object, so the default search
        // passes over it to the second.
        Assert.Same(s, root.GetBehaviourInDescendants<Marker>());
        Assert.Same(h, root.GetBehaviourInDescendants<Marker>(includeInactive: true));
        Assert.Equal([h, s], root.GetBehavioursInDescendants<Marker>(includeInactive: true));
        Assert.Equal([s], root.GetBehavioursInDescendants<Marker>());
    }

    [Fact]
    public void Parent_lookup_finds_the_nearest_including_the_object_itself()
    {
        var top = host.Scene.CreateObject("top");
        var mid = host.Scene.CreateObject("mid", top);
        var leaf = host.Scene.CreateObject("leaf", mid);
        var topMarker = top.AddBehaviour<Marker>();
        var midMarker = mid.AddBehaviour<Marker>();
        // A disabled behaviour on an active object must still be found, since disabling differs
        // from deactivating.
        midMarker.Enabled = false;

        Assert.Same(midMarker, leaf.GetBehaviourInParents<Marker>());
        Assert.Same(topMarker, top.GetBehaviourInParents<Marker>());
        Assert.Same(midMarker, leaf.GetBehaviourInParents<Behaviour>());
        // Without the parent walk the search stays on the leaf, which has no marker.
        Assert.Null(leaf.GetBehaviour<Marker>());
    }

    private sealed class Marker : Behaviour;
}
