using Engine.Bundles;
using Engine.Networking;
using R3;

namespace Nimbo.AssetBundle;

/// <summary>
/// Loads bundles themselves, from <see cref="UrlRoot"/> joined with the name, through the cached
/// download with version 0 (no caching); disposing a handle unloads the bundle and what came from it.
/// Names that could leave <see cref="UrlRoot"/> are refused.
/// </summary>
public class ResourceLoaderAssetBundle : IResourceLoader<Bundle>
{
    private string urlRoot = "";

    public virtual string UrlRoot
    {
        get => urlRoot;
        set => urlRoot = value ?? "";
    }

    public Observable<IDisposableResource<Bundle>?> LoadAsync(string name)
    {
        if (BundleNames.Problem(name ?? "") is { } problem)
        {
            AssetBundleLog.Error($"Refused bundle name \"{name}\": {problem}");
            return Observable.Throw<IDisposableResource<Bundle>?>(new AssetBundleException(ErrorType.Null));
        }
        var address = UrlRoot.Length == 0 ? name! : UrlRoot.TrimEnd('/', '\\') + "/" + name;
        return Observable.Create<IDisposableResource<Bundle>?>(observer =>
            {
                var download = WebDownload.LoadFromCacheOrDownload(address, Engine.Hash128.Zero);
                return Observable.EveryUpdate().Where(_ => download.IsDone).Take(1).Subscribe(_ =>
                {
                    var bundle = download.Bundle;
                    observer.OnNext(bundle == null ? null : DisposableResource.Create(Disposable.Create(() => bundle.Unload(true)), bundle));
                    observer.OnCompleted();
                });
            })
            .Replay(1).RefCount();
    }

    public IDisposableResource<Bundle>? Load(string name) => throw new NotSupportedException("Bundles are loaded over frames only; use LoadAsync.");
}
