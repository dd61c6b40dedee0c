/*
 * Wraps assets that AssetLoader loads from one named bundle in handles whose disposal calls
 * UnloadAsset for that bundle. Both asynchronous loads build their handles through
 * CreateDisposableAsset, which ResourceLoaderFromSingleAsset also calls with its own path.
 */
using R3;

namespace Nimbo.AssetBundle;

/// <summary>Loads the named assets of one bundle through the asset loader; each handle releases the bundle once when disposed.</summary>
public sealed class ResourceLoaderFromAssetLoader<T>(string assetBundleName, bool unloadFlag) : IOptimizedResourceLoader<T> where T : class
{
    public Observable<IDisposableResource<T>?> LoadAsync(string name) =>
        AssetLoader.LoadAsObservable<T>(assetBundleName, name).Select(asset => CreateDisposableAsset(asset, assetBundleName, unloadFlag));

    /// <summary>
    /// RefCountLoader matches results to names by index, so a null asset keeps its place as a null
    /// entry.
    /// </summary>
    public Observable<IDisposableResource<T>?[]> LoadAsync(IEnumerable<string> names) =>
        AssetLoader.LoadAsObservable<T>(assetBundleName, names.ToArray(), isAutoUnload: true)
            .Select(assets => assets.Select(asset => CreateDisposableAsset(asset, assetBundleName, unloadFlag)).ToArray());

    public IDisposableResource<T>? Load(string name)
    {
        // Callers see the same null as for a missing asset; only the log tells them apart.
        Engine.Debug.LogError("not support assetbundle sync load");
        return null;
    }

    public static IDisposableResource<T>? CreateDisposableAsset(T? asset, string assetBundleName, bool unloadFlag) =>
        asset == null ? null : DisposableResource.Create(Disposable.Create(() => AssetLoader.UnloadAsset(assetBundleName, false, unloadFlag)), asset);
}
