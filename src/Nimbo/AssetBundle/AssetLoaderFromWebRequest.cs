using System.Globalization;
using Engine;
using Engine.Bundles;
using Engine.Networking;

namespace Nimbo.AssetBundle;

/// <summary>Loads the manifest and the bundles from a web server; bundles go through the versioned bundle cache under the manifest's hash.</summary>
public sealed class AssetLoaderFromWebRequest : OptimizedAssetLoaderBase
{
    private static AssetLoaderFromWebRequest? instance;

    static AssetLoaderFromWebRequest() => GameHost.RegisterStateReset(static () => instance = null);

    public static AssetLoaderFromWebRequest CreateInstance() => instance.Exists() ? instance! : instance = Create<AssetLoaderFromWebRequest>();

    public override void Release()
    {
        base.Release();
        instance = null;
    }

    public override void LoadCustomManifest(string address, Action<CustomAssetBundleManifest?> completed, Action<AssetBundleException> error) =>
        FetchManifest(this, address, completed, error);

    /// <summary>A GET of the manifest: no answer or an error status is NotFound; the bytes are read as a manifest.</summary>
    internal static void FetchManifest(OptimizedAssetLoaderBase loader, string address, Action<CustomAssetBundleManifest?> completed, Action<AssetBundleException> error)
    {
        var request = WebRequest.Get(address);
        request.Send();
        loader.WhenDoneFor(() => request.IsDone, () =>
        {
            request.Dispose();
            if (request.Result != WebRequestResult.Success) error(new AssetBundleException(ErrorType.NotFound));
            else completed(ReadManifest(request.Bytes));
        });
    }

    /// <summary>The address with the cache-busting suffix of the current local time.</summary>
    internal static string CacheBusting(string address) =>
        string.Format(CultureInfo.InvariantCulture, "{0}?t={1}", address, DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));

    public override void LoadManifest(string address, Action<Bundle> completed, Action<AssetBundleException> error)
    {
        var download = new WebDownload(CacheBusting(address));
        WhenDone(() => download.IsDone, () =>
        {
            if (download.IsNetworkError) error(new AssetBundleException(ErrorType.NotFound));
            else if (download.Bundle is { } bundle) completed(bundle);
            else error(new AssetBundleException(ErrorType.Null));
        });
    }

    public override void LoadBundle(CachedAssetBundleData data, Action<Bundle> completed, Action<AssetBundleException> error)
    {
        var download = DownloadCached(data);
        Watch(data, () => download.IsDone, () => download.Progress, done =>
        {
            download.Dispose();
            if (!done) error(new AssetBundleException(ErrorType.Timeout));
            else if (download.IsNetworkError) error(new AssetBundleException(NetworkErrorType()));
            else if (download.Bundle is { } bundle) completed(bundle);
            else error(new AssetBundleException(ErrorType.Null)); // an error status from the server ends here
        });
    }
}
