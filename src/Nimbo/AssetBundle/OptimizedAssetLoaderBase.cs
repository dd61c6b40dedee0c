using Engine;
using Engine.Networking;
using Engine.Scenes;
using R3;

namespace Nimbo.AssetBundle;

/// <summary>
/// A loader that fetches bundles (from a server or a folder): several assets of one bundle load in
/// one request, and each fetch is watched per frame for progress and for a stall.
/// </summary>
public abstract class OptimizedAssetLoaderBase : AssetLoaderBase
{
    /// <summary>The stall time-out used when the configuration gives none or a non-positive one.</summary>
    public const float DefaultTimeOutSeconds = 30f;

    /// <summary>Several assets of one bundle, delivered in the order of the names (none where a name is missing).</summary>
    public virtual void Load<T>(string assetBundleName, IReadOnlyList<string> assetNames, bool isAutoUnload, Action<T?[]> completed,
        Action<AssetBundleException> error, RetryHandlingDelegate? retryHandlingEvent) where T : class
    {
        var name = assetBundleName.ToLowerInvariant();
        SetManifestLoadedDelegate(() => LoadFiles(name, assetNames, isAutoUnload, completed, error, retryHandlingEvent), error);
    }

    public override void Load<T>(string assetBundleName, string assetName, bool isAutoUnload, Action<T> completed, Action<AssetBundleException> error,
        RetryHandlingDelegate? retryHandlingEvent)
    {
        var name = RequestName(assetBundleName);
        SetManifestLoadedDelegate(() => LoadFile(name, assetName, isAutoUnload, completed, error, retryHandlingEvent), error);
    }

    /// <summary>The bundle's main asset: the one named like the last segment of the bundle name.</summary>
    public override void Load<T>(string assetBundleName, bool isAutoUnload, Action<T> completed, Action<AssetBundleException> error,
        RetryHandlingDelegate? retryHandlingEvent) =>
        Load(assetBundleName, assetBundleName[(assetBundleName.LastIndexOf('/') + 1)..], isAutoUnload, completed, error, retryHandlingEvent);

    public override void LoadScene(string assetBundleName, string sceneName, LoadSceneMode mode, Action<Scene>? completed, Action<AssetBundleException>? error)
    {
        var name = RequestName(assetBundleName);
        SetManifestLoadedDelegate(() => LoadSceneFile(name, sceneName, mode, completed, error), error);
    }

    /// <summary>The bundle name as the deferred loads pass it on: lower-cased unless the source keeps the caller's case.</summary>
    protected virtual string RequestName(string assetBundleName) => assetBundleName.ToLowerInvariant();

    /// <summary>Tears the loader down with its scene object.</summary>
    public override void Release()
    {
        base.Release();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Reads fetched bytes as a manifest; bytes that are not one give none (reported as Null).</summary>
    protected static CustomAssetBundleManifest? ReadManifest(byte[]? bytes)
    {
        if (bytes == null) return null;
        try { return new CustomAssetBundleManifest(bytes); }
        catch (InvalidDataException e)
        {
            AssetBundleLog.Error($"The manifest cannot be read: {e.Message}");
            return null;
        }
    }

    public void LoadFiles<T>(string assetBundleName, IReadOnlyList<string> assetNames, bool isAutoUnload, Action<T?[]> completed,
        Action<AssetBundleException> error, RetryHandlingDelegate? retryHandlingEvent) where T : class
    {
        if (!CheckName(assetBundleName, error)) return;
        Request(assetBundleName, bundle =>
        {
            var assets = new T?[assetNames.Count];
            var any = false;
            for (var i = 0; i < assets.Length; i++)
            {
                assets[i] = TryLoadAsset<T>(bundle, assetBundleName, assetNames[i]);
                any |= assets[i] != null;
            }
            if (any)
            {
                completed(assets);
                if (isAutoUnload) Unload(assetBundleName);
                return;
            }
            Unload(assetBundleName);
            error(new AssetBundleException(ErrorType.Null));
            AssetBundleLog.Error("Null", assetBundleName);
        }, e =>
        {
            Unload(assetBundleName);
            error(e);
        }, retryHandlingEvent);
    }

    /// <summary>The configured stall time-out, or the default for none or a non-positive value.</summary>
    protected static float StallTimeOut()
    {
        var configured = AssetBundleConfig.Instance != null ? AssetBundleConfig.TimeOutSeconds : 0;
        return configured > 0 && float.IsFinite(configured) ? configured : DefaultTimeOutSeconds;
    }

    /// <summary>
    /// Watches a fetch each frame: progress that changes resets the stall clock, which counts scaled
    /// frame time, so a paused game (time scale 0) never times a download out. Ends with true when the
    /// fetch is done, false when it stalled for the time-out.
    /// </summary>
    protected void Watch(CachedAssetBundleData record, Func<bool> isDone, Func<float> progress, Action<bool> finished)
    {
        var timeOut = StallTimeOut();
        var lastProgress = 0f;
        var stalled = 0f;
        IDisposable? subscription = null;
        subscription = this.UpdateAsObservable().Subscribe(_ =>
        {
            var now = progress();
            if (now != lastProgress)
            {
                lastProgress = now;
                stalled = 0;
            }
            else stalled += Time.DeltaTime;
            var done = isDone();
            if (done || stalled >= timeOut)
            {
                subscription?.Dispose();
                finished(done);
                return;
            }
            record.Progress = now;
        }).AddTo(this);
    }

    /// <summary>Creates a source on its own scene object, named after the class and kept across scene changes.</summary>
    protected static T Create<T>() where T : OptimizedAssetLoaderBase, new()
    {
        var host = new SceneObject(typeof(T).FullName!);
        var loader = host.AddComponent<T>();
        SceneObject.DontDestroyOnLoad(host);
        return loader;
    }

    /// <summary>
    /// Starts a bundle's download through the versioned bundle cache, under the manifest's hash (zero
    /// without a manifest). Only the stall rule of <see cref="Watch"/> ends it: no whole-exchange limit.
    /// </summary>
    protected WebDownload DownloadCached(CachedAssetBundleData data) =>
        WebDownload.LoadFromCacheOrDownload(GetAssetBundleUrl(data.AssetBundleName), Manifest?.GetAssetBundleHash(data.AssetBundleName) ?? Hash128.Zero,
            timeout: Timeout.InfiniteTimeSpan, expected: ExpectedContentOf(data));

    /// <summary>The size and hash the manifest records for the bundle (as the bundle builder writes them); none for a bundle it does not list.</summary>
    protected ExpectedContent? ExpectedContentOf(CachedAssetBundleData data) =>
        Manifest?.GetInfo(data.AssetBundleName) is { } info && !info.Hash.IsZero ? new ExpectedContent(info.Hash, info.FileSize) : null;

    internal void WhenDoneFor(Func<bool> done, Action then) => WhenDone(done, then);

    /// <summary>Whether a bundle's file address stays inside the platform's bundle folder (always so for server addresses, whose names are checked).</summary>
    protected static bool IsInsideBase(string address)
    {
        var root = AssetBundleUtil.PlatformBaseUrl ?? "";
        if (root.Contains("://", StringComparison.Ordinal) && !root.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) return true;
        var folder = Path.GetFullPath(LocalPath(root));
        var file = Path.GetFullPath(LocalPath(address));
        if (file.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return true;
        AssetBundleLog.Error($"Refused the address {address}: it leads outside {root}");
        return false;
    }

    private static string LocalPath(string address) =>
        address.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.LocalPath : address;

    /// <summary>A network error is NotFound while the device reaches a network, NotConnected when it reaches none.</summary>
    protected static ErrorType NetworkErrorType() =>
        Engine.Networking.Reachability.Current == Engine.Networking.NetworkReachability.NotReachable ? ErrorType.NotConnected : ErrorType.NotFound;
}
