using Engine;
using Engine.Bundles;

namespace Nimbo.AssetBundle;

/// <summary>
/// The loader's record of one requested bundle: its waiting callbacks, the records of its
/// dependencies, its reference count and its download progress.
/// </summary>
public sealed class CachedAssetBundleData
{
    private Bundle? assetBundle;
    private bool isError;

    public CachedAssetBundleData(string assetBundleName, CachedAssetBundleData[] dependenciesAssets, Action<Bundle>? completed,
        Action<AssetBundleException>? error, RetryHandlingDelegate? retryHandlingEvent)
        : this(assetBundleName, completed, error, retryHandlingEvent) =>
        DependenciesAssets = dependenciesAssets;

    public CachedAssetBundleData(string assetBundleName, Action<Bundle>? completed, Action<AssetBundleException>? error, RetryHandlingDelegate? retryHandlingEvent)
    {
        AssetBundleName = assetBundleName;
        CompletedEvent = completed;
        ErrorEvent = error;
        RetryHandlingEvent = retryHandlingEvent;
        ReferenceCount = 1;
    }

    public Bundle? AssetBundle => assetBundle;

    public Action<Bundle>? CompletedEvent { get; private set; }

    public Action<AssetBundleException>? ErrorEvent { get; private set; }

    /// <summary>The records of every bundle this one depends on, in the manifest's order; empty when none.</summary>
    public CachedAssetBundleData[] DependenciesAssets { get; } = [];

    public string AssetBundleName { get; }

    public int ReferenceCount { get; private set; }

    public RetryHandlingDelegate? RetryHandlingEvent { get; }

    public bool IsStartLoading { get; internal set; }

    /// <summary>This bundle's own download progress, 0 to 1, written by the source.</summary>
    public float Progress { get; set; }

    /// <summary>Failed tries of this record so far.</summary>
    internal int Attempts { get; set; }

    public bool IsLoadCompleted => assetBundle != null;

    public bool IsError => isError;

    public bool IsReleased => ReferenceCount <= 0;

    public float TotalProgress
    {
        get
        {
            if (IsLoadCompleted) return 1f;
            if (!IsStartLoading) return 0f;
            var sum = Progress;
            foreach (var dependency in DependenciesAssets) sum += dependency.TotalProgress;
            return Math.Clamp(sum / (DependenciesAssets.Length + 1), 0f, 1f);
        }
    }

    /// <summary>One more holder: called back at once when the bundle is loaded, else when it loads or fails.</summary>
    public void Register(Action<Bundle>? completed, Action<AssetBundleException>? error)
    {
        ReferenceCount++;
        if (assetBundle != null)
        {
            completed?.Invoke(assetBundle);
            return;
        }
        CompletedEvent += completed;
        ErrorEvent += error;
    }

    /// <summary>Stores the bundle and answers every waiting holder; one whose callback throws is logged and the others are still answered.</summary>
    public void LoadCompleted(Bundle bundle)
    {
        assetBundle = bundle;
        var completed = CompletedEvent;
        CompletedEvent = null;
        ErrorEvent = null;
        InvokeEach(completed, bundle);
    }

    public void Error(AssetBundleException exception)
    {
        isError = true;
        var error = CompletedEvent != null ? ErrorEvent : null;
        CompletedEvent = null;
        ErrorEvent = null;
        InvokeEach(error, exception);
    }

    private void InvokeEach<TArgument>(Action<TArgument>? callbacks, TArgument argument)
    {
        if (callbacks == null) return;
        foreach (var callback in callbacks.GetInvocationList())
        {
            try { ((Action<TArgument>)callback)(argument); }
            catch (Exception e)
            {
                AssetBundleLog.Error($"A callback of {AssetBundleName} failed: {e.Message}");
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Hands the waiting error callbacks out (and forgets them), for a loader that is torn down before this bundle loaded.</summary>
    internal Action<AssetBundleException>? TakeWaitingErrors()
    {
        if (assetBundle != null || CompletedEvent == null) return null;
        var error = ErrorEvent;
        CompletedEvent = null;
        ErrorEvent = null;
        return error;
    }

    /// <summary>Releases one reference; at zero (or forced) the dependencies are released and the bundle unloaded. Returns what was released, dependencies first.</summary>
    public List<CachedAssetBundleData> Release(bool unloadFlag, bool isForceRelease = false)
    {
        var released = new List<CachedAssetBundleData>();
        if (ReferenceCount <= 0) return released;
        ReferenceCount--;
        if (ReferenceCount > 0 && !isForceRelease) return released;
        ReferenceCount = 0;
        foreach (var dependency in DependenciesAssets) released.AddRange(dependency.Release(unloadFlag));
        CompletedEvent = null;
        ErrorEvent = null;
        if (assetBundle != null)
        {
            BundleScenes.Detach(assetBundle);
            assetBundle.Unload(unloadFlag);
            assetBundle = null;
        }
        released.Add(this);
        return released;
    }

    /// <summary>The bundle's file name: the lower-cased name, plus the configured extension.</summary>
    public string GetFilename()
    {
        var name = AssetBundleName.ToLowerInvariant();
        return AssetBundleConfig.Instance != null ? name + AssetBundleConfig.FilenameExtension : name;
    }
}
