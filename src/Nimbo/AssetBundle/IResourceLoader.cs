using R3;

namespace Nimbo.AssetBundle;

/// <summary>Loads a named resource over frames: the observable emits one handle (or none) and completes.</summary>
public interface IResourceLoader<T> : ISyncResourceLoader<T>
{
    Observable<IDisposableResource<T>?> LoadAsync(string name);
}
