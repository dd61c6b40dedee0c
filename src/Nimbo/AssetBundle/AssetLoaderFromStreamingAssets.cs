/*
 * Reads manifests and bundles from the streaming-assets folder by giving their addresses to a
 * download object and waiting for it to finish. Bundle loads first build the address from the
 * record's name and check that it stays inside the base folder, then run under the inherited stall
 * watcher. Each outcome reaches the caller through a callback, and one shared instance lives until
 * release or a game state reset.
 */
using Engine;
using Engine.Bundles;
using Engine.Networking;

namespace Nimbo.AssetBundle;

/// <summary>Loads the manifest and the bundles from the application's streaming-assets folder, through the download object (no cache, no versions).</summary>
public sealed class AssetLoaderFromStreamingAssets : OptimizedAssetLoaderBase
{
    private static AssetLoaderFromStreamingAssets? instance;

    static AssetLoaderFromStreamingAssets() => GameHost.RegisterStateReset(static () => instance = null);

    public static AssetLoaderFromStreamingAssets CreateInstance() => instance.Exists() ? instance! : instance = Create<AssetLoaderFromStreamingAssets>();

    public override void Release()
    {
        base.Release();
        instance = null;
    }

    // the caller's case is kept in requests and log lines; records still match without case
    protected override string RequestName(string assetBundleName) => assetBundleName;

    public override void LoadCustomManifest(string address, Action<CustomAssetBundleManifest?> completed, Action<AssetBundleException> error)
    {
        // The address is used as given, without the time suffix that the web loaders add to a
        // bundle manifest's address.
        var download = new WebDownload(address);
        WhenDone(() => download.IsDone, () => completed(ReadManifest(download.Bytes)));
    }

    public override void LoadManifest(string address, Action<Bundle> completed, Action<AssetBundleException> error)
    {
        var download = new WebDownload(address);
        WhenDone(() => download.IsDone, () =>
        {
            if (download.Bundle is { } bundle) completed(bundle);
            else error(new AssetBundleException(ErrorType.Null));
        });
    }

    public override void LoadBundle(CachedAssetBundleData data, Action<Bundle> completed, Action<AssetBundleException> error)
    {
        var address = GetAssetBundleUrl(data.AssetBundleName);
        // The address is built from a bundle name, so one that leads outside the base folder is
        // refused as Null before any download starts.
        if (!IsInsideBase(address))
        {
            error(new AssetBundleException(ErrorType.Null));
            return;
        }
        // The download has no time limit of its own, so a large bundle that keeps progressing is
        // not cut off; Watch decides when to give up.
        var download = new WebDownload(address, timeout: Timeout.InfiniteTimeSpan, expected: ExpectedContentOf(data)); // watched for stalls below
        Watch(data, () => download.IsDone, () => download.Progress, done =>
        {
            // False means the watcher gave up on an unfinished download, so it is disposed before
            // the caller is told Timeout. A finished download without a bundle is Null instead.
            if (!done)
            {
                download.Dispose();
                error(new AssetBundleException(ErrorType.Timeout));
            }
            else if (download.Bundle is { } bundle) completed(bundle);
            else error(new AssetBundleException(ErrorType.Null));
        });
    }
}
