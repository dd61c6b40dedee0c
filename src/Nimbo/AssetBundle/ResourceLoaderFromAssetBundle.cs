using Engine.Bundles;
using R3;

namespace Nimbo.AssetBundle;

/// <summary>Loads assets out of one loaded bundle; the handles give nothing back (the bundle's owner unloads it).</summary>
public sealed class ResourceLoaderFromAssetBundle<T>(Bundle assetBundle) : IResourceLoader<T> where T : class
{
    public Observable<IDisposableResource<T>?> LoadAsync(string name)
    {
        var request = assetBundle.LoadAssetAsync<T>(name);
        return Observable.FromAsync(async _ => (IDisposableResource<T>?)Handle(await request));
    }

    public IDisposableResource<T>? Load(string name) => Handle(assetBundle.LoadAsset<T>(name));

    private static IDisposableResource<T> Handle(T? asset) => DisposableResource.Create(Disposable.Empty, asset!);
}
