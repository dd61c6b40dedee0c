/*
 * Wraps another resource loader and remembers each loaded value by name. A miss goes to the
 * source, and its handle is turned into an owner handle for the caller plus a borrowed handle kept
 * in the dictionary for later callers. Disposing the owner handle forgets the name and releases
 * the source handle, so borrowers must not use the value after that.
 */
using R3;

namespace Nimbo.AssetBundle;

/// <summary>
/// Keeps one handle per name: the first caller of a name owns the resource (its handle gives it
/// back and forgets the name); later callers borrow it with handles that give nothing back.
/// </summary>
public sealed class CachedResourceLoader<T> : ICachedResourceLoader<T>
{
    private readonly IResourceLoader<T> source;
    private readonly Dictionary<string, IDisposableResource<T>> cache = [];
    private readonly Lock gate = new();

    public CachedResourceLoader(IResourceLoader<T> source) => this.source = source;

    public Observable<IDisposableResource<T>?> LoadAsync(string name)
    {
        if (cache.TryGetValue(name, out var cached)) return Observable.Return<IDisposableResource<T>?>(cached);
        // Replay with RefCount lets subscribers of this one observable share a single source load
        // and receive the same handle.
        return source.LoadAsync(name).Select(handle => CacheAndCreateDisposableResouce(handle, name)).Replay(1).RefCount();
    }

    public IDisposableResource<T>? Load(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (cache.TryGetValue(name, out var cached)) return cached;
        return CacheAndCreateDisposableResouce(source.Load(name), name);
    }

    public IDisposableResource<T>? CacheAndCreateDisposableResouce(IDisposableResource<T>? handle, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // A failed load is not remembered, so the next call for the name asks the source again.
        if (handle == null) return null;
        lock (gate)
        {
            // Two loads of one name can both miss and reach this point; the later one gives its
            // own handle back and borrows the first value.
            if (cache.TryGetValue(name, out var cached))
            {
                handle.Dispose();
                return cached;
            }
            var value = handle.Value;
            cache[name] = DisposableResource.Create(Disposable.Empty, value);
            return DisposableResource.Create(Disposable.Create(() =>
            {
                // The name is forgotten before the resource is released, so a lookup after the
                // removal does not find a value being given back.
                lock (gate) cache.Remove(name);
                handle.Dispose();
            }), value);
        }
    }

    public void UnloadAll()
    {
        lock (gate)
        {
            // These are the borrowed handles, whose disposal is empty; the resources themselves
            // are released by their owner handles.
            foreach (var handle in cache.Values) handle.Dispose();
            cache.Clear();
        }
    }

    public void Dispose() => UnloadAll();
}
