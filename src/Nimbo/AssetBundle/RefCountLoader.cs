using System.Text;
using R3;

namespace Nimbo.AssetBundle;

/// <summary>
/// Shares one loaded resource of a name among all its holders: every load hands out a dependent
/// handle, and the source's handle is disposed when the last of them is. The cache is guarded by a
/// re-entrant lock, since a disposal that runs under it removes its own entry.
/// </summary>
public sealed class RefCountLoader<T> : ICachedResourceLoader<T>, IOptimizedResourceLoader<T>
{
    private readonly IResourceLoader<T> srcLoader;
    private readonly Dictionary<string, RefCountDisposableResource<T>> refCountCache = [];
    private readonly Lock gate = new();

    public RefCountLoader(IResourceLoader<T> source) => srcLoader = source ?? throw new ArgumentNullException(nameof(source));

    public Observable<IDisposableResource<T>?> LoadAsync(string name)
    {
        var names = new StringBuilder("{ ");
        foreach (var key in refCountCache.Keys) names.Append(", ").Append(key);
        Engine.Debug.Log(names.Append(" }").ToString());
        if (refCountCache.TryGetValue(name, out var cached)) return Observable.Return<IDisposableResource<T>?>(cached.GetDisposableResource());
        return srcLoader.LoadAsync(name).Select(handle => OnEndLoading(name, handle));
    }

    public IDisposableResource<T>? OnEndLoading(string name, IDisposableResource<T>? handle)
    {
        if (handle == null)
        {
            Engine.Debug.LogWarning("resource is not found!:" + name);
            return null;
        }
        lock (gate)
        {
            if (refCountCache.TryGetValue(name, out var cached))
            {
                // another load of the name finished first: share its resource
                handle.Dispose();
                return cached.GetDisposableResource();
            }
            return Share(name, handle);
        }
    }

    public IDisposableResource<T>? Load(string name)
    {
        lock (gate)
        {
            if (refCountCache.TryGetValue(name, out var cached)) return cached.GetDisposableResource();
            var handle = srcLoader.Load(name);
            if (handle != null) return Share(name, handle);
            Engine.Debug.LogWarning("resource is not found!:" + name);
            return null;
        }
    }

    public Observable<IDisposableResource<T>?[]> LoadAsync(IEnumerable<string> names)
    {
        var numbered = names.Select((name, i) => (name, i)).ToArray();
        var cachedNow = numbered.Where(n => refCountCache.ContainsKey(n.name)).ToArray();
        var missing = numbered.Where(n => !refCountCache.ContainsKey(n.name)).ToArray();
        return ResourceLoader.LoadAsync(srcLoader, missing.Select(n => n.name)).Select(loaded =>
        {
            var result = new IDisposableResource<T>?[numbered.Length];
            for (var k = 0; k < missing.Length; k++) result[missing[k].i] = OnEndLoading(missing[k].name, loaded[k]);
            foreach (var (name, i) in cachedNow)
            {
                if (!refCountCache.TryGetValue(name, out var entry))
                    throw new InvalidOperationException($"\"{name}\" left the cache while the other names loaded.");
                result[i] = entry.GetDisposableResource();
            }
            return result;
        });
    }

    public void Unload(string name)
    {
        lock (gate) refCountCache.Remove(name);
    }

    public void UnloadAll()
    {
        lock (gate)
        {
            foreach (var entry in refCountCache.Values.ToArray()) entry.DisposeForce();
            refCountCache.Clear();
        }
    }

    public void Dispose() => UnloadAll();

    /// <summary>Stores the handle under the name behind a counter and returns the first dependent handle; the resource lives exactly as long as its dependents.</summary>
    private IDisposableResource<T> Share(string name, IDisposableResource<T> handle)
    {
        var counted = DisposableResource.RefCount(DisposableResource.DoOnDispose(handle, () => Unload(name)));
        refCountCache[name] = counted;
        var dependent = counted.GetDisposableResource();
        counted.Dispose();
        return dependent;
    }
}
