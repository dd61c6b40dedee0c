/*
 * Checks which lifecycle callbacks run, and when, as scene objects are switched on, off or moved
 * under another parent. The tests build small trees, change them through SetActive or SetParent,
 * and read back the callback names that Recorder logged under the object's name. Where per-frame
 * work matters, Host advances the frames. Assertions placed before a tick show that the callback
 * ran inside the call itself.
 */
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class ActivationTests : EngineTest
{
    [Fact]
    public void Components_on_an_inactive_object_wake_only_when_it_becomes_active()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        Host.RunFrames(3);
        // Three frames have passed, yet not even Awake has run: adding a component to an inactive
        // object leaves it asleep.
        Assert.Empty(Recorder.CallsOf("a"));

        o.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], Recorder.CallsOf("a"));
        Host.Tick();
        Assert.Equal(1, r.Updates);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_without_changing_the_childrens_own_flags()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var r = leaf.AddComponent<Recorder>();
        Host.Tick();

        root.SetActive(false);
        Assert.Equal((true, false), (leaf.ActiveSelf, leaf.ActiveInHierarchy));
        Assert.False(r.IsActiveAndEnabled);
        Assert.Equal("OnDisable", Recorder.CallsOf("leaf")[^1]);

        // With mid's own flag off, reactivating root must not reach leaf, so the update count
        // stays at the 1 from the first tick.
        mid.SetActive(false);
        root.SetActive(true);
        Host.Tick();
        Assert.Equal(1, r.Updates);
        Assert.Equal("OnDisable", Recorder.CallsOf("leaf")[^1]); // still inside an inactive parent

        mid.SetActive(true);
        Host.Tick();
        Assert.Equal(2, r.Updates);
        // FixedUpdate is filtered out so the expected order does not depend on whether a fixed
        // step fell within the tick.
        Assert.Equal(["OnEnable", "Update", "LateUpdate"], Recorder.CallsOf("leaf").Where(c => c != "FixedUpdate").TakeLast(3));
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_disables_and_back_enables()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        o.Transform.SetParent(hidden.Transform);
        Assert.Equal("OnDisable", Recorder.CallsOf("a")[^1]);
        o.Transform.SetParent(null);
        Assert.Equal("OnEnable", Recorder.CallsOf("a")[^1]);
    }

    [Fact]
    public void Activating_a_parent_whose_children_build_more_children_while_waking()
    {
        var root = new SceneObject("root");
        root.SetActive(false);
        for (var i = 0; i < 3; i++) new SceneObject($"child{i}", root.Transform).AddComponent<AddsSibling>();

        root.SetActive(true);

        Assert.Empty(Errors);
        Assert.Equal(6, root.Transform.ChildCount);
        Assert.All(root.GetComponentsInChildren<AddsSibling>(), c => Assert.True(c.IsActiveAndEnabled));
        Assert.Equal(3, root.GetComponentsInChildren<Recorder>().Length);
    }

    private sealed class AddsSibling : Component
    {
        /// <summary>
        /// Adds to the parent's child list while that parent is still waking its children, so three
        /// children become six.
        /// </summary>
        protected override void Awake() =>
            new SceneObject(Name + " sibling", Transform.Parent).AddComponent<Recorder>();
    }
}
