namespace Nimbo.AssetBundle;

/// <summary>A loader that keeps handles by name; <see cref="UnloadAll"/> (and disposal) forgets them.</summary>
public interface ICachedResourceLoader<T> : IResourceLoader<T>, IDisposable
{
    void UnloadAll();
}
