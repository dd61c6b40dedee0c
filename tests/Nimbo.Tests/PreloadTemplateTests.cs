/*
 * Covers the object pool that a PreloadTemplate keeps of its own clones. Load makes inactive
 * clones in advance, GetInstance hands out a free one or makes another, and Release takes it back;
 * LoadedLists has an entry for each clone with its isUsing flag. The constructor builds a new host
 * and template for every test. Destroyed objects leave only when the host ticks, so tests that
 * destroy something tick before they look.
 */
using Engine;

namespace Nimbo.Tests;

public sealed class PreloadTemplateTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host is up when the template is
    /// instantiated there.
    /// </summary>
    private readonly ConfiguredHost host = new();
    private readonly Bullet template;

    public PreloadTemplateTests()
    {
        // Damage is set to 4 rather than left at 0, so that a clone can be seen to copy it.
        var root = new Template("Bullet", o => o.AddComponent<Bullet>().Damage = 4).Instantiate();
        template = root.GetComponent<Bullet>()!;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_empty_pool_makes_a_new_active_clone_named_after_the_class()
    {
        var clone = template.GetInstance();

        // The number in the name is how many clones were in the pool before: 0 here, 3 after three
        // preloaded ones.
        Assert.Equal($"{typeof(Bullet).FullName}(0)", clone.SceneObject.Name);
        Assert.True(clone.SceneObject.ActiveSelf);
        Assert.Same(template, clone.Origin);
        Assert.Equal(4, clone.Damage);
        Assert.True(Assert.Single(template.LoadedLists).isUsing);
    }

    [Fact]
    public void Preloaded_clones_are_reused_before_a_new_one_is_made()
    {
        var parent = new SceneObject("pool").Transform;
        template.Load(parent, 3);
        Assert.All(template.LoadedLists, s => Assert.False(s.clone.SceneObject.ActiveSelf));
        Assert.All(template.LoadedLists, s => Assert.Same(parent, s.clone.Transform.Parent));

        var handedOut = Enumerable.Range(0, 3).Select(_ => template.GetInstance()).ToList();
        var fourth = template.GetInstance();

        // Free clones are handed out in list order, and only the fourth request adds an entry.
        Assert.Equal(template.LoadedLists.Take(3).Select(s => s.clone), handedOut);
        Assert.Equal($"{typeof(Bullet).FullName}(3)", fourth.SceneObject.Name);
        Assert.Equal(4, template.LoadedLists.Count);
    }

    [Fact]
    public void A_released_clone_goes_back_under_the_pool_parent_inactive_and_free_even_twice()
    {
        var parent = new SceneObject("pool").Transform;
        template.Load(parent, 1);
        // Handed out under another parent, so that the return to the pool's parent on release can
        // be seen.
        var clone = template.GetInstance(new SceneObject("gun").Transform);

        clone.Release();
        // A second release finds the clone already free and must change nothing.
        clone.Release();

        Assert.Same(parent, clone.Transform.Parent);
        Assert.False(clone.SceneObject.ActiveSelf);
        Assert.False(Assert.Single(template.LoadedLists).isUsing);
        Assert.Same(clone, template.GetInstance());
    }

    [Fact]
    public void Releasing_an_object_outside_the_pool_or_the_template_itself_changes_nothing()
    {
        var stranger = new Template("Stranger", o => o.AddComponent<Bullet>()).Instantiate().GetComponent<Bullet>()!;
        template.Load(1);

        template.Release(stranger);
        // The template is not one of its own clones, so releasing it must not deactivate it.
        template.Release();

        Assert.True(stranger.SceneObject.ActiveSelf);
        Assert.True(template.SceneObject.ActiveSelf);
        Assert.False(Assert.Single(template.LoadedLists).isUsing);
    }

    [Fact]
    public void A_destroyed_clone_leaves_the_pool_and_unload_all_destroys_the_rest()
    {
        template.Load(2);
        var first = template.LoadedLists[0].clone;
        SceneObject.Destroy(first.SceneObject);
        host.Host.Tick();

        var handed = template.GetInstance();
        Assert.NotSame(first, handed);
        // Two were loaded and one destroyed: the survivor is handed out, and no replacement is
        // made.
        Assert.Single(template.LoadedLists);

        template.UnloadAll();
        host.Host.Tick();

        Assert.Empty(template.LoadedLists);
        // UnloadAll also destroys clones that are still in use.
        Assert.True(handed.IsDestroyed);
    }

    /// <summary>
    /// Names itself as the type argument, so GetInstance and Origin are typed as Bullet.
    /// </summary>
    public sealed class Bullet : PreloadTemplate<Bullet>
    {
        public int Damage;
    }
}
