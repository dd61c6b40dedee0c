using R3;

namespace Nimbo.AssetBundle;

/// <summary>A loader that loads many names in one go, handles in the order of the names.</summary>
public interface IOptimizedResourceLoader<T> : IResourceLoader<T>
{
    Observable<IDisposableResource<T>?[]> LoadAsync(IEnumerable<string> names);
}
