using R3;

namespace Nimbo.AssetBundle;

/// <summary>Builds resource loaders and combines them.</summary>
public static class ResourceLoader
{
    public static IResourceLoader<T> Create<T>(Func<string, Observable<IDisposableResource<T>?>> async, Func<string, IDisposableResource<T>?> sync) =>
        new AnonymousResourceLoader<T>(async, sync);

    public static IResourceLoader<T> Create<T>(Func<string, IDisposableResource<T>?> sync) =>
        new AnonymousResourceLoader<T>(name => Observable.Defer(() => Observable.Return(sync(name))), sync);

    public static IResourceLoader<T> If<T>(Func<string, bool> pred, IResourceLoader<T> then, IResourceLoader<T> otherwise) =>
        new IfThenElseLoader<T>(pred, then, otherwise);

    public static CachedResourceLoader<T> ToCacheLoader<T>(IResourceLoader<T> loader) => new(loader);

    public static RefCountLoader<T> ToRefCountLoader<T>(IResourceLoader<T> loader) => new(loader);

    /// <summary>Many names at once: the loader's own many-name load, else each name on its own, the handles in the order of the names.</summary>
    public static Observable<IDisposableResource<T>?[]> LoadAsync<T>(IResourceLoader<T> loader, IEnumerable<string> names)
    {
        if (loader is IOptimizedResourceLoader<T> optimized) return optimized.LoadAsync(names);
        var list = names.ToArray();
        if (list.Length == 0) return Observable.Return(Array.Empty<IDisposableResource<T>?>());
        // each load emits once; the zip gives the handles in the order of the names
        return Observable.Zip(list.Select(name => loader.LoadAsync(name).Take(1)));
    }

    public static IResourceLoader<T> CreateFromAssetLoader<T>(string assetBundleName, bool unloadFlag = true) where T : class =>
        new ResourceLoaderFromAssetLoader<T>(assetBundleName, unloadFlag);

    public static IResourceLoader<T> CreateFromAssetLoader<T>(bool unloadFlag = true) where T : class =>
        new ResourceLoaderFromSingleAsset<T>(null, unloadFlag);
}
