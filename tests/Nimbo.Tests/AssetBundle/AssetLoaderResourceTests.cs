/*
 * Exercises the resource loaders that sit on top of AssetLoader. The constructor writes two
 * bundles and then the manifest, and each test initializes the loader, starts a load and runs
 * frames until a callback has filled a local. AssetLoader.CachedAssetList is the shared static
 * state that shows whether a handle still holds its bundle.
 */
using Engine.Catalog;
using Nimbo.AssetBundle;
using R3;

namespace Nimbo.Tests.AssetBundle;

/// <summary>The resource loaders over the asset loader and the committed kind of bundles in a streaming-assets folder.</summary>
public sealed class AssetLoaderResourceTests : IDisposable
{
    private readonly LoaderFixture fixture = new();

    public AssetLoaderResourceTests()
    {
        fixture.Bundle("ui/icons/star");
        fixture.Bundle("ui/set");
        fixture.WriteManifest();
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_single_asset_loader_joins_its_root_and_the_handle_releases_the_bundle()
    {
        fixture.Initialize();
        IDisposableResource<TextAsset>? handle = null;

        // The root ends in a slash and the name starts with one, yet the bundle asked for must be
        // "ui/icons/star", with a single slash at the join.
        new ResourceLoaderFromSingleAsset<TextAsset>("ui/", false).LoadAsync("/icons/star").Subscribe(h => handle = h);
        fixture.RunUntil(() => handle != null, "the star");

        Assert.Equal("text of ui/icons/star", handle!.Value.Text);
        Assert.Equal(["ui/icons/star"], AssetLoader.CachedAssetList!.Select(r => r.AssetBundleName));
        handle.Dispose();
        Assert.Empty(AssetLoader.CachedAssetList!);
    }

    [Fact]
    public void A_refcounted_bundle_loader_releases_the_bundle_once_per_asset_when_its_last_handle_goes()
    {
        fixture.Initialize();
        var loader = ResourceLoader.ToRefCountLoader(ResourceLoader.CreateFromAssetLoader<TextAsset>("ui/set"));
        IDisposableResource<TextAsset>? first = null, second = null;

        loader.LoadAsync("set").Subscribe(h => first = h);
        fixture.RunUntil(() => first != null, "the first handle");
        // No frames are run after this request: the asset is already held, so the second handle
        // must arrive inside Subscribe, or second is still null below.
        loader.LoadAsync("set").Subscribe(h => second = h);

        Assert.Same(first!.Value, second!.Value);
        first.Dispose();
        Assert.Single(AssetLoader.CachedAssetList!);
        second.Dispose();
        Assert.Empty(AssetLoader.CachedAssetList!);
    }

    [Fact]
    public void Many_names_all_cached_or_none_asked_fail_as_null()
    {
        fixture.Initialize();
        Result? end = null;

        // An empty list of names has nothing to wait for, so it must end in a failure instead of
        // never completing.
        new ResourceLoaderFromAssetLoader<TextAsset>("ui/set", true).LoadAsync(Array.Empty<string>()).Subscribe(_ => { }, r => end = r);
        fixture.RunUntil(() => end != null, "the failure");

        Assert.Equal(ErrorType.Null, Assert.IsType<AssetBundleException>(end!.Value.Exception).ErrorType);
    }
}
