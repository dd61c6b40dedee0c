/*
 * Downloads manifests and bundles over the web and hands results back through callbacks. The
 * custom manifest goes through the same GET helper as the web request loader; the bundle manifest
 * is a plain download, while bundles go through the inherited cached download and its watcher. One
 * shared instance is built on demand and forgotten on release or on a game state reset.
 */
using Engine;
using Engine.Bundles;
using Engine.Networking;

namespace Nimbo.AssetBundle;

/// <summary>Loads bundles from a web server through the older cached download object; the facade never picks it, <see cref="CreateInstance"/> does.</summary>
public sealed class AssetLoaderFromLegacyWeb : OptimizedAssetLoaderBase
{
    private static AssetLoaderFromLegacyWeb? instance;

    static AssetLoaderFromLegacyWeb() => GameHost.RegisterStateReset(static () => instance = null);

    public static AssetLoaderFromLegacyWeb CreateInstance() => instance.Exists() ? instance! : instance = Create<AssetLoaderFromLegacyWeb>();

    public override void Release()
    {
        base.Release();
        // Forgetting the instance after the base clean-up makes the next CreateInstance build a
        // new loader instead of returning the released one.
        instance = null;
    }

    public override void LoadCustomManifest(string address, Action<CustomAssetBundleManifest?> completed, Action<AssetBundleException> error) =>
        AssetLoaderFromWebRequest.FetchManifest(this, address, completed, error);

    public override void LoadManifest(string address, Action<Bundle> completed, Action<AssetBundleException> error)
    {
        // The time suffix changes every second, so a copy stored under an earlier address does not
        // answer for the current manifest.
        var download = new WebDownload(AssetLoaderFromWebRequest.CacheBusting(address));
        WhenDone(() => download.IsDone, () =>
        {
            if (download.Bundle is { } bundle) completed(bundle);
            else error(new AssetBundleException(ErrorType.Null));
        });
    }

    public override void LoadBundle(CachedAssetBundleData data, Action<Bundle> completed, Action<AssetBundleException> error)
    {
        // The download starts before the watch, whose two lambdas only read its state.
        var download = DownloadCached(data);
        Watch(data, () => download.IsDone, () => download.Progress, done =>
        {
            download.Dispose();
            // a stalled download has no error text and no bundle, so it ends as Null
            if (done && download.Error != null) error(new AssetBundleException(NetworkErrorType()));
            else if (done && download.Bundle is { } bundle) completed(bundle);
            else error(new AssetBundleException(ErrorType.Null));
        });
    }
}
