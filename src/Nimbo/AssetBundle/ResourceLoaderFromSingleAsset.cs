using R3;

namespace Nimbo.AssetBundle;

/// <summary>Each name is a bundle (under an optional root folder) whose main asset is loaded; the handle releases that bundle.</summary>
public sealed class ResourceLoaderFromSingleAsset<T>(string? rootDir, bool unloadFlag) : IResourceLoader<T> where T : class
{
    public Observable<IDisposableResource<T>?> LoadAsync(string name)
    {
        var path = rootDir == null ? name : rootDir.TrimEnd('/') + "/" + name.TrimStart('/');
        return AssetLoader.LoadAsObservable<T>(path).Select(asset => ResourceLoaderFromAssetLoader<T>.CreateDisposableAsset(asset, path, unloadFlag));
    }

    public IDisposableResource<T>? Load(string name)
    {
        Engine.Debug.LogError("ResourceLoaderFromSingleAsset: not support assetbundle sync load");
        return null;
    }
}
