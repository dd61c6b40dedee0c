/*
 * Checks SetLayer on a small tree: root has one active child and one switched-off child, and each
 * of those has a child of its own. The constructor links the tree, a test calls SetLayer, and
 * LayersNow then reads the five layers together, so a change to the wrong object shows up as well.
 */
using Engine;

namespace Nimbo.Tests;

public sealed class ExtensionClassTests : IDisposable
{
    private readonly ConfiguredHost host = new();
    private readonly SceneObject root = new("root");
    private readonly SceneObject shown = new("shown");
    private readonly SceneObject hidden = new("hidden");
    private readonly SceneObject belowHidden = new("below hidden");
    private readonly SceneObject belowShown = new("below shown");

    public ExtensionClassTests()
    {
        shown.Transform.SetParent(root.Transform);
        belowShown.Transform.SetParent(shown.Transform);
        hidden.Transform.SetParent(root.Transform);
        belowHidden.Transform.SetParent(hidden.Transform);
        // Only hidden is switched off directly. belowHidden shows that the recursion stops at
        // hidden instead of passing through it.
        hidden.SetActive(false);
    }

    public void Dispose() => host.Dispose();

    private int[] LayersNow => [root.Layer, shown.Layer, belowShown.Layer, hidden.Layer, belowHidden.Layer];

    [Fact]
    public void Recursively_the_object_and_its_active_descendants_move_and_switched_off_ones_stay()
    {
        root.Transform.SetLayer("Water", isRecursively: true);
        Assert.Equal([4, 4, 4, 0, 0], LayersNow);
    }

    [Fact]
    public void Alone_only_the_object_moves_and_a_switched_off_root_is_skipped_recursively()
    {
        root.Transform.SetLayer("UI", isRecursively: false);
        Assert.Equal([5, 0, 0, 0, 0], LayersNow);

        // Being the object the call was made on does not exempt hidden from the skip; the 5 on
        // root is left from the first call.
        hidden.Transform.SetLayer("Water", isRecursively: true);
        Assert.Equal([5, 0, 0, 0, 0], LayersNow);
    }

    [Fact]
    public void An_unknown_layer_name_is_refused_and_changes_nothing()
    {
        var e = Assert.Throws<ArgumentException>(() => root.Transform.SetLayer("Lava", isRecursively: true));
        Assert.Contains("\"Lava\"", e.Message);
        Assert.Equal([0, 0, 0, 0, 0], LayersNow);
    }
}
