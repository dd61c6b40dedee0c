/*
 * Checks the child and descendant queries of a scene object, and the bulk destroy that works on
 * their results. The constructor builds one tree that mixes inactive objects with objects lacking
 * a Marker, and the theories compare the names found, joined in order, with an expected string.
 * Neither query returns the root itself.
 */
namespace Engine.Tests.Core;

public sealed class SceneObjectQueriesTests : HeadlessSceneTest
{
    private readonly SceneObject root = new("root");

    public SceneObjectQueriesTests()
    {
        // root ─ a* ─ a1*
        //      ─ b* (inactive) ─ b1*
        //      ─ c ─ c1* ─ c11
        //  (* carries a Marker)
        var a = Child(root, "a", marked: true);
        Child(a, "a1", marked: true);
        var b = Child(root, "b", marked: true);
        Child(b, "b1", marked: true);
        // Only b is switched off, yet b1 drops out of the active-only results with it.
        b.SetActive(false);
        var c = Child(root, "c", marked: false);
        var c1 = Child(c, "c1", marked: true);
        Child(c1, "c11", marked: false);
    }

    private static SceneObject Child(SceneObject parent, string name, bool marked)
    {
        var o = new SceneObject(name, parent.Transform);
        if (marked) o.AddComponent<Marker>();
        return o;
    }

    [Theory]
    [InlineData(false, false, "a c")]
    [InlineData(false, true, "a b c")]
    [InlineData(true, false, "a a1 c c1 c11")]
    [InlineData(true, true, "a a1 b b1 c c1 c11")]
    public void Objects_come_in_child_order_depth_first(bool allDescendants, bool includeInactive, string expected)
    {
        var objects = allDescendants ? root.Descendants(includeInactive) : root.Children(includeInactive);
        Assert.Equal(expected, string.Join(' ', objects.Select(o => o.Name)));
    }

    [Theory]
    [InlineData(false, false, "a")]
    [InlineData(false, true, "a b")]
    [InlineData(true, false, "a a1 c1")]
    [InlineData(true, true, "a a1 b b1 c1")]
    public void Component_queries_skip_objects_without_the_component(bool allDescendants, bool includeInactive, string expected)
    {
        // An object without the component is left out, but the search still goes below it: c has
        // no marker and c1 is found.
        var found = root.ChildComponents<Marker>(allDescendants, includeInactive);
        Assert.Equal(expected, string.Join(' ', found.Select(m => m.Name)));
    }

    [Fact]
    public void DestroyAll_removes_the_set_at_the_end_of_the_frame_and_leaves_the_rest()
    {
        // Fetched now, since the path leads nowhere once c is gone. Its end shows that descendants
        // go with the destroyed children.
        var c1 = root.Transform.Find("c/c1")!.SceneObject;
        // Inactive children must be included, or b would survive and the final count would be 1.
        root.Children(includeInactive: true).DestroyAll();
        Assert.Equal(3, root.Transform.ChildCount); // still there until the frame ends
        Host.RunFrames(1);
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.False(c1.Exists());
        Assert.True(root.Exists());
    }

    private sealed class Marker : Component;
}
