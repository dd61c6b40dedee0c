/*
 * Exercises the loaders that ResourceLoader builds (ref-counted, cached, conditional and
 * many-name) against a recording source instead of real assets. Source hands out handles made by
 * Handle: its synchronous branch answers at once, while its asynchronous branch parks a subject in
 * pending until Finish emits on it. The tests compare two logs: loads, the names that reached the
 * source, and givenBack, the names whose underlying handle was disposed. A name missing from loads
 * was therefore answered by the wrapper, and one missing from givenBack is still held.
 */
using Engine.Catalog;
using Nimbo.AssetBundle;
using R3;

namespace Nimbo.Tests.AssetBundle;

public sealed class ResourceLoaderTests : IDisposable
{
    private readonly ConfiguredHost host = new();
    private readonly List<string> loads = [];
    private readonly List<string> givenBack = [];
    /// <summary>
    /// Holds one subject for each asynchronous load, in call order, so two loads of one name stay
    /// apart and can be finished separately.
    /// </summary>
    private readonly Dictionary<string, List<Subject<IDisposableResource<string>?>>> pending = [];

    public void Dispose() => host.Dispose();

    /// <summary>A source whose loads finish when the test says so; disposing a handle records the give-back.</summary>
    private IResourceLoader<string> Source() => ResourceLoader.Create<string>(
        name =>
        {
            loads.Add(name);
            var subject = new Subject<IDisposableResource<string>?>();
            if (!pending.TryGetValue(name, out var list)) pending[name] = list = [];
            list.Add(subject);
            return subject;
        },
        name =>
        {
            loads.Add(name);
            return Handle(name);
        });

    private IDisposableResource<string> Handle(string name) => DisposableResource.Create(Disposable.Create(() => givenBack.Add(name)), "value of " + name);

    /// <summary>
    /// Emits a fresh handle and completes the load that was number `which` for this name. The name
    /// must have been asked for asynchronously before, since the lookup throws otherwise.
    /// </summary>
    private void Finish(string name, int which = 0)
    {
        var subject = pending[name][which];
        subject.OnNext(Handle(name));
        subject.OnCompleted();
    }

    [Fact]
    public void Two_loads_of_a_name_before_either_finishes_both_reach_the_source_and_share_the_first_resource()
    {
        var loader = ResourceLoader.ToRefCountLoader(Source());
        IDisposableResource<string>? first = null, second = null;
        loader.LoadAsync("a").Subscribe(h => first = h);
        loader.LoadAsync("a").Subscribe(h => second = h);
        Assert.Equal(["a", "a"], loads);

        // The first finish supplies the shared resource. The second finds it already there, so its
        // own handle goes straight back, which is the single entry expected below. Both callers
        // then hold the first resource, and only the second of their two disposals adds another
        // entry.
        Finish("a", 0);
        Finish("a", 1);

        Assert.Equal(["a"], givenBack); // the second finisher's own handle
        Assert.Equal("value of a", first!.Value);
        Assert.Equal("value of a", second!.Value);
        first.Dispose();
        Assert.Single(givenBack);
        second.Dispose();
        Assert.Equal(["a", "a"], givenBack);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shared_resource_is_given_back_when_its_last_handle_goes_in_either_order(bool firstGoesFirst)
    {
        var loader = ResourceLoader.ToRefCountLoader(Source());
        var a = loader.Load("a")!;
        var b = loader.Load("a")!;
        Assert.Equal(["a"], loads);

        (firstGoesFirst ? a : b).Dispose();
        // Two loads were counted, so one disposal leaves a count of one and the source must not
        // hear of it yet.
        Assert.Empty(givenBack);
        (firstGoesFirst ? b : a).Dispose();

        Assert.Equal(["a"], givenBack);
        loader.Load("a");
        Assert.Equal(["a", "a"], loads); // the entry left with the last handle
    }

    [Fact]
    public void Unload_all_gives_every_resource_back_at_once_whatever_handles_are_out()
    {
        var loader = ResourceLoader.ToRefCountLoader(Source());
        var a = loader.Load("a")!;
        loader.Load("b");

        loader.UnloadAll();

        // Sorted before comparing, so the test does not depend on the order in which UnloadAll
        // gives things back.
        Assert.Equal(["a", "b"], givenBack.Order());
        // The handle outlives its resource here. Disposing it late must not give the resource back
        // a second time, so the count stays at two.
        a.Dispose();
        Assert.Equal(2, givenBack.Count);
        loader.Load("a");
        Assert.Equal(["a", "b", "a"], loads);
    }

    [Fact]
    public void The_cache_lends_the_first_handle_and_only_the_owner_gives_it_back()
    {
        var loader = ResourceLoader.ToCacheLoader(Source());
        var owner = loader.Load("a")!;
        var borrowed = loader.Load("a")!;
        Assert.Equal(["a"], loads);

        // Unlike the ref-counted loader, the cache does no counting: a borrower's disposal has no
        // effect, and the owner's ends the entry whatever borrowers remain.
        borrowed.Dispose();
        Assert.Empty(givenBack);
        owner.Dispose();

        Assert.Equal(["a"], givenBack);
        loader.Load("a");
        Assert.Equal(["a", "a"], loads);
        Assert.Throws<ArgumentNullException>(() => loader.Load(null!));
    }

    [Fact]
    public void Many_names_come_back_in_the_order_asked_across_both_branches()
    {
        var then = ResourceLoader.Create<string>(name => DisposableResource.Create(Disposable.Empty, "then " + name));
        var otherwise = ResourceLoader.Create<string>(name => DisposableResource.Create(Disposable.Empty, "else " + name));
        IDisposableResource<string>?[]? handles = null;

        // Only "a" meets the condition, so the names split over two loaders. The result must still
        // follow the request order, not be grouped by branch.
        ResourceLoader.LoadAsync(ResourceLoader.If(n => n == "a", then, otherwise), ["c", "a", "b"]).Subscribe(h => handles = h);

        Assert.Equal(["else c", "then a", "else b"], handles!.Select(h => h!.Value));
    }

    [Fact]
    public void No_names_give_an_empty_array_from_a_plain_loader()
    {
        IDisposableResource<string>?[]? handles = null;

        ResourceLoader.LoadAsync(Source(), []).Subscribe(h => handles = h);

        Assert.Empty(handles!);
    }

    [Fact]
    public void Refcounted_many_name_loads_take_cached_names_from_the_cache()
    {
        var loader = ResourceLoader.ToRefCountLoader(ResourceLoader.Create<string>(name =>
        {
            loads.Add(name);
            return Handle(name);
        }));
        // Keeps "a" cached, so the many-name load below should send only "b" to the source. The
        // load must also take its own count on "a", or disposing this handle would give it back.
        var held = loader.Load("a")!;
        IDisposableResource<string>?[]? handles = null;

        loader.LoadAsync(["b", "a"]).Subscribe(h => handles = h);

        Assert.Equal(["a", "b"], loads);
        Assert.Equal(["value of b", "value of a"], handles!.Select(h => h!.Value));
        held.Dispose();
        Assert.Empty(givenBack); // the many-name load holds a
    }

    [Fact]
    public void Constructors_refuse_an_absent_source_or_root()
    {
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => new RefCountLoader<string>(null!)).ParamName);
        Assert.Equal("rootDir", Assert.Throws<ArgumentNullException>(() => new ResourcesDirLoader<TextAsset>(null!)).ParamName);
    }
}
