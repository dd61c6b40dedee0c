/*
 * Checks component and object lookups on one small tree: root holds mid, and mid holds leaf and an
 * inactive hidden leaf. The gaps are deliberate: mid has no Marker, so searches have to pass
 * through it, and leaf has two, so order matters. Tests look on the object itself, down, up and by
 * name, and tell the markers apart by Id. The tree is built anew for each test, so one may destroy
 * part of it.
 */
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class ComponentLookupTests : EngineTest
{
    private readonly SceneObject root;
    private readonly SceneObject mid;
    private readonly SceneObject leaf;
    private readonly SceneObject hiddenLeaf;

    public ComponentLookupTests()
    {
        root = new SceneObject("root");
        mid = new SceneObject("mid", root.Transform);
        leaf = new SceneObject("leaf", mid.Transform);
        hiddenLeaf = new SceneObject("hidden leaf", mid.Transform);
        hiddenLeaf.SetActive(false);
        root.AddComponent<Marker>().Id = "root";
        leaf.AddComponent<Marker>().Id = "leaf";
        leaf.AddComponent<Marker>().Id = "leaf 2";
        hiddenLeaf.AddComponent<Marker>().Id = "hidden";
    }

    [Fact]
    public void Lookups_on_the_object_itself()
    {
        Assert.Equal("leaf", leaf.GetComponent<Marker>()!.Id);
        // Components come back in the order they were added, and the single lookup above returns
        // the first of them.
        Assert.Equal(["leaf", "leaf 2"], leaf.GetComponents<Marker>().Select(m => m.Id));
        Assert.Same(leaf.Transform, leaf.GetComponent<Transform>());
        Assert.Same(leaf.GetComponent<Marker>(), leaf.GetComponent(typeof(Marker)));
        Assert.Null(mid.GetComponent<Marker>());
        Assert.False(mid.TryGetComponent<Marker>(out _));
        // A base type matches derived components. The Transform comes before the added markers, so
        // it is the one found.
        Assert.True(leaf.TryGetComponent<Component>(out var any) && any is Transform);
        Assert.Null(leaf.GetComponent<IDisposable>());
    }

    [Fact]
    public void Lookups_in_children_go_depth_first_and_skip_inactive_objects_unless_asked()
    {
        // The search begins with the object itself, not with its first child.
        Assert.Equal("root", root.GetComponentInChildren<Marker>()!.Id);
        Assert.Equal("leaf", mid.GetComponentInChildren<Marker>()!.Id);
        Assert.Equal(["root", "leaf", "leaf 2"], root.GetComponentsInChildren<Marker>().Select(m => m.Id));
        Assert.Equal(["root", "leaf", "leaf 2", "hidden"], root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Id));
        // The starting object gets no exception: being inactive, it is skipped as well.
        Assert.Null(hiddenLeaf.GetComponentInChildren<Marker>());
        Assert.Equal("hidden", hiddenLeaf.GetComponentInChildren<Marker>(includeInactive: true)!.Id);
        var buffer = new List<Marker>();
        mid.GetComponentsInChildren(buffer);
        // The two are leaf's markers; the hidden one is left out here too.
        Assert.Equal(2, buffer.Count);
    }

    [Fact]
    public void Lookups_in_parents_find_the_nearest_first()
    {
        Assert.Equal("leaf", leaf.GetComponentInParent<Marker>()!.Id);
        Assert.Equal("root", mid.GetComponentInParent<Marker>()!.Id);
        // Its own marker is passed over because the object is inactive, mid has none, and so the
        // search climbs to root.
        Assert.Equal("root", hiddenLeaf.GetComponentInParent<Marker>()!.Id);
        Assert.Equal("hidden", hiddenLeaf.GetComponentInParent<Marker>(includeInactive: true)!.Id);
    }

    [Fact]
    public void Find_by_name_sees_only_active_objects_and_paths_walk_down()
    {
        Assert.Same(leaf, SceneObject.Find("leaf"));
        Assert.Null(SceneObject.Find("hidden leaf"));
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        // A path starts at the transform's children and, unlike the search by name, also reaches
        // inactive objects.
        Assert.Same(hiddenLeaf.Transform, root.Transform.Find("mid/hidden leaf"));
        Assert.Null(root.Transform.Find("mid/nothing"));
    }

    [Fact]
    public void A_destroyed_component_is_no_longer_found()
    {
        SceneObject.DestroyImmediate(leaf);
        // No frame has run since the destruction. The hidden marker is still under mid, but
        // inactive, so the result is null.
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.DoesNotContain(root.GetComponentsInChildren<Marker>(), m => m.Id.StartsWith("leaf", StringComparison.Ordinal));
    }

    private sealed class Marker : Component
    {
        public string Id { get; set; } = "";
    }
}
