using Engine;
using Engine.Bundles;
using Engine.Networking;
using Engine.Scenes;
using R3;

namespace Nimbo.AssetBundle;

/// <summary>
/// The asset loader: a queue that loads one bundle at a time in request order, dependencies first
/// (from the manifest), keeps each loaded bundle in a reference-counted record until its last holder
/// releases it, and asks a retry handler what to do with a failure. Sources fetch the manifest and
/// the bundles (<see cref="LoadCustomManifest"/>, <see cref="LoadBundle"/>). Main thread only.
/// </summary>
public abstract class AssetLoaderBase : Component
{
    /// <summary>The most bundles a dependency chain of a manifest may have (a bundle, what it depends on, what that depends on, …).</summary>
    public const int MaxDependencyChain = 100;

    private static ManifestLoadedDelegate? manifestLoadedEvent;

    // the error callbacks of the deferred requests that have one, so a release before the manifest still answers them
    private static readonly List<Action<AssetBundleException>> deferredErrors = [];

    private readonly LinkedList<CachedAssetBundleData> cachedAssetList = new();
    private CustomAssetBundleManifest? assetBundleManifest;
    private CachedAssetBundleData? loadingAsset;
    private CachedAssetBundleData? previousAsset;

    private Action<AssetBundleException>? initializeError;

    static AssetLoaderBase() => GameHost.RegisterStateReset(static () =>
    {
        manifestLoadedEvent = null;
        deferredErrors.Clear();
    });

    /// <summary>Requests waiting for a manifest, shared by all loaders.</summary>
    public static ManifestLoadedDelegate? ManifestLoadedEvent => manifestLoadedEvent;

    public virtual bool IsLoading
    {
        get
        {
            if (manifestLoadedEvent != null) return true;
            // polled each frame: a plain walk, no allocation
            foreach (var record in cachedAssetList)
                if (!record.IsLoadCompleted) return true;
            return false;
        }
    }

    /// <summary>The failure waiting for the retry handler's decision.</summary>
    public virtual AssetBundleException? Exception { get; set; }

    public CustomAssetBundleManifest? Manifest => assetBundleManifest;

    public IEnumerable<CachedAssetBundleData> CachedAssetList => cachedAssetList;

    public abstract void Load<T>(string assetBundleName, string assetName, bool isAutoUnload, Action<T> completed, Action<AssetBundleException> error,
        RetryHandlingDelegate? retryHandlingEvent) where T : class;

    public abstract void Load<T>(string assetBundleName, bool isAutoUnload, Action<T> completed, Action<AssetBundleException> error,
        RetryHandlingDelegate? retryHandlingEvent) where T : class;

    public abstract void LoadScene(string assetBundleName, string sceneName, LoadSceneMode mode, Action<Scene>? completed, Action<AssetBundleException>? error);

    public abstract void LoadManifest(string address, Action<Bundle> completed, Action<AssetBundleException> error);

    public abstract void LoadCustomManifest(string address, Action<CustomAssetBundleManifest?> completed, Action<AssetBundleException> error);

    public abstract void LoadBundle(CachedAssetBundleData data, Action<Bundle> completed, Action<AssetBundleException> error);

    public virtual void Initialize(Action? completed, Action<AssetBundleException>? error)
    {
        if (assetBundleManifest != null)
        {
            completed?.Invoke();
            return;
        }
        var address = StringExtensions.UrlCombine(AssetBundleUtil.PlatformBaseUrl ?? "", ManifestFileName());
        AssetBundleLog.Format("LoadManifest: {0}", address);
        initializeError = error;
        LoadCustomManifest(address, manifest =>
        {
            initializeError = null;
            if (manifest == null)
            {
                error?.Invoke(new AssetBundleException(ErrorType.Null));
                return;
            }
            // manifests come from servers: a ring of dependencies would have the queue request its bundles for ever
            if (manifest.FindDependencyCycle() is { } cycle)
            {
                AssetBundleLog.Error($"Refused the manifest {address}: its bundles depend on each other in a ring: {string.Join(" -> ", cycle)}");
                error?.Invoke(new AssetBundleException(ErrorType.Null));
                return;
            }
            // the dependency walks recurse once a level: a chain that long is refused before any of them runs
            if (manifest.LongestDependencyChain() is var chain && chain > MaxDependencyChain)
            {
                AssetBundleLog.Error($"Refused the manifest {address}: a chain of {chain} bundles each depends on the next, more than the {MaxDependencyChain} allowed");
                error?.Invoke(new AssetBundleException(ErrorType.Null));
                return;
            }
            assetBundleManifest = manifest;
            StartRequest();
            completed?.Invoke();
        }, e =>
        {
            initializeError = null;
            error?.Invoke(e);
        });
    }

    /// <summary>"Custom{platform}Manifest" plus the configured extension.</summary>
    public static string ManifestFileName() =>
        $"Custom{AssetBundleUtil.PlatformFolderForAssetBundles}Manifest{AssetBundleConfig.CustomManifestExtension}";

    public virtual void UnloadScene(string assetBundleName, string sceneName, bool isUnloadScene, Action? completed)
    {
        if (!isUnloadScene)
        {
            Unload(assetBundleName);
            return;
        }
        if (SceneManager.GetSceneByName(sceneName) == null)
        {
            // nothing to unload: the bundle is still given back
            Unload(assetBundleName);
            completed?.Invoke();
            return;
        }
        var operation = SceneManager.UnloadSceneAsync(sceneName);
        WhenDone(() => operation.IsDone, () =>
        {
            Unload(assetBundleName);
            completed?.Invoke();
        });
    }

    public virtual CachedAssetBundleData? Download(string assetBundleName, Action? completed, Action<AssetBundleException>? error, RetryHandlingDelegate? retryHandlingEvent)
    {
        if (!CheckName(assetBundleName, error)) return null;
        return Request(assetBundleName, _ =>
        {
            Unload(assetBundleName);
            completed?.Invoke();
        }, e => error?.Invoke(e), retryHandlingEvent);
    }

    /// <summary>1 in a frame in which a load started or finished, 0 when nothing loads, else the progress of the bundle loading.</summary>
    public virtual float DownloadProgress()
    {
        if (loadingAsset != previousAsset) return 1f;
        if (previousAsset == null) return 0f;
        return DownloadProgress(previousAsset.AssetBundleName);
    }

    public virtual float DownloadProgress(string assetBundleName) => Find(assetBundleName)?.TotalProgress ?? 0f;

    public virtual bool IsAlreadyDownloaded(string assetBundleName, bool isDependencies)
    {
        if (assetBundleManifest == null) return false;
        if (!IsCached(assetBundleName)) return false;
        if (!isDependencies) return true;
        return GetDependenciesBundleName(assetBundleName).All(IsCached);
    }

    private bool IsCached(string assetBundleName) =>
        BundleCache.IsVersionCached(GetAssetBundleUrl(assetBundleName), assetBundleManifest!.GetAssetBundleHash(assetBundleName));

    /// <summary>
    /// Releases every record, drops the manifest (which ends the pumps) and the deferred requests.
    /// Requesters still waiting get <see cref="ErrorType.Null"/>: those of records, of deferred
    /// requests and of an initialisation whose manifest has not arrived.
    /// </summary>
    public virtual void Release()
    {
        var records = cachedAssetList.ToArray();
        cachedAssetList.Clear();
        assetBundleManifest = null;
        manifestLoadedEvent = null;
        var deferred = deferredErrors.ToArray();
        deferredErrors.Clear();
        var initializing = initializeError;
        initializeError = null;
        loadingAsset = previousAsset = null;
        Exception = null;
        if (initializing != null) SafeCall(() => initializing(new AssetBundleException(ErrorType.Null)), "the manifest");
        // every request ends with one callback: those still waiting are told, once each
        var told = new HashSet<Delegate>();
        foreach (var callback in deferred)
            if (told.Add(callback)) SafeCall(() => callback(new AssetBundleException(ErrorType.Null)), "a deferred request");
        foreach (var record in records)
        {
            var waiting = record.TakeWaitingErrors();
            if (waiting == null) continue;
            foreach (var callback in waiting.GetInvocationList())
                if (told.Add(callback)) SafeCall(() => ((Action<AssetBundleException>)callback)(new AssetBundleException(ErrorType.Null)), record.AssetBundleName);
        }
        foreach (var record in records) record.Release(unloadFlag: true);
    }

    /// <summary>Finds the record of the bundle (names compared lower-cased) and registers on it, or creates it after its dependencies' records.</summary>
    public CachedAssetBundleData Request(string assetBundleName, Action<Bundle>? completed, Action<AssetBundleException>? error, RetryHandlingDelegate? retryHandlingEvent = null)
    {
        var found = Find(assetBundleName);
        if (found != null)
        {
            found.Register(completed, error);
            return found;
        }
        var dependencies = assetBundleManifest?.GetAllDependencies(assetBundleName) ?? [];
        var records = new CachedAssetBundleData[dependencies.Length];
        for (var i = 0; i < dependencies.Length; i++) records[i] = Request(dependencies[i], static _ => { }, error, retryHandlingEvent);
        var record = new CachedAssetBundleData(assetBundleName, records, completed, error, retryHandlingEvent);
        cachedAssetList.AddLast(record);
        return record;
    }

    public void StartRequest()
    {
        this.UpdateAsObservable().TakeWhile(_ => assetBundleManifest != null).Subscribe(_ => RunDeferredRequests()).AddTo(this);
        this.UpdateAsObservable().TakeWhile(_ => assetBundleManifest != null).Subscribe(_ => QueueStep()).AddTo(this);
    }

    public void SetLoadingAssetFlag(CachedAssetBundleData data)
    {
        loadingAsset = data;
        data.IsStartLoading = true;
    }

    public void LoadFile<T>(string assetBundleName, string assetName, bool isAutoUnload, Action<T> completed, Action<AssetBundleException> error,
        RetryHandlingDelegate? retryHandlingEvent) where T : class
    {
        if (!CheckName(assetBundleName, error)) return;
        Request(assetBundleName, bundle =>
        {
            var asset = TryLoadAsset<T>(bundle, assetBundleName, assetName);
            if (asset != null)
            {
                completed(asset);
                if (isAutoUnload) Unload(assetBundleName);
                return;
            }
            // a missing asset gives its reference to the bundle back, as a failed load does
            Unload(assetBundleName);
            error(new AssetBundleException(ErrorType.Null));
            AssetBundleLog.Error("Null", assetBundleName, assetName);
        }, e =>
        {
            Unload(assetBundleName);
            error(e);
        }, retryHandlingEvent);
    }

    public void LoadSceneFile(string assetBundleName, string sceneName, LoadSceneMode mode, Action<Scene>? completed, Action<AssetBundleException>? error)
    {
        if (!CheckName(assetBundleName, error)) return;
        Request(assetBundleName, bundle =>
        {
            var operation = bundle.SceneNames.Contains(sceneName) ? SceneManager.TryLoadSceneAsync(sceneName, mode) : null;
            if (operation == null || (operation.IsDone && operation.Error != null))
            {
                // a scene the bundle cannot give releases the bundle, as a failed load does
                Unload(assetBundleName);
                error?.Invoke(new AssetBundleException(ErrorType.Null));
                AssetBundleLog.Error("Null", assetBundleName, sceneName);
                return;
            }
            WhenDone(() => operation.IsDone, () =>
            {
                if (operation.Error == null)
                {
                    completed?.Invoke(operation.Scene!);
                    return;
                }
                Unload(assetBundleName);
                error?.Invoke(new AssetBundleException(ErrorType.Null));
                AssetBundleLog.Error("Null", assetBundleName, sceneName);
            });
        }, e =>
        {
            Unload(assetBundleName);
            error?.Invoke(e);
        });
    }

    public void Unload(string assetBundleName, bool isForceRelease = false, bool unloadFlag = false)
    {
        var record = Find(assetBundleName);
        if (record == null) return;
        foreach (var released in record.Release(unloadFlag, isForceRelease)) cachedAssetList.Remove(released);
    }

    public static void SetManifestLoadedDelegate(ManifestLoadedDelegate work) => manifestLoadedEvent += work;

    /// <summary>Defers a request whose <paramref name="error"/> is told should the loader be released before the request runs.</summary>
    protected static void SetManifestLoadedDelegate(ManifestLoadedDelegate work, Action<AssetBundleException>? error)
    {
        SetManifestLoadedDelegate(work);
        if (error != null) deferredErrors.Add(error);
    }

    /// <summary>The bundle's file address; the cache checks the same address that is fetched.</summary>
    public string GetAssetBundleUrl(string assetBundleName)
    {
        var name = assetBundleName.ToLowerInvariant();
        if (AssetBundleConfig.Instance != null) name += AssetBundleConfig.FilenameExtension;
        return StringExtensions.UrlCombine(AssetBundleUtil.PlatformBaseUrl ?? "", name);
    }

    public string[] GetDependenciesBundleName(string assetBundleName)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var direct = assetBundleManifest?.GetAllDependencies(assetBundleName) ?? [];
        foreach (var dependency in direct)
            foreach (var name in GetDependenciesBundleName(dependency))
                if (seen.Add(name)) result.Add(name);
        foreach (var name in direct)
            if (seen.Add(name)) result.Add(name);
        return [.. result];
    }

    /// <summary>The asset, or none when the bundle lacks it or its bytes do not decode (told to the log): either way the requester hears Null.</summary>
    protected static T? TryLoadAsset<T>(Bundle bundle, string assetBundleName, string assetName) where T : class
    {
        try { return bundle.LoadAsset<T>(assetName); }
        catch (InvalidDataException e)
        {
            AssetBundleLog.Error($"Cannot decode {assetName} of {assetBundleName}: {e.Message}");
            return null;
        }
    }

    /// <summary>Refuses a bundle name that could leave the bundle folder, through the error callback.</summary>
    protected static bool CheckName(string assetBundleName, Action<AssetBundleException>? error)
    {
        var problem = BundleNames.Problem(assetBundleName ?? "");
        if (problem == null) return true;
        AssetBundleLog.Error($"Refused bundle name \"{assetBundleName}\": {problem}");
        error?.Invoke(new AssetBundleException(ErrorType.Null));
        return false;
    }

    /// <summary>Runs <paramref name="then"/> in the first frame in which <paramref name="done"/> holds.</summary>
    protected void WhenDone(Func<bool> done, Action then) =>
        this.UpdateAsObservable().Where(_ => done()).Take(1).Subscribe(_ => then()).AddTo(this);

    private CachedAssetBundleData? Find(string assetBundleName)
    {
        foreach (var record in cachedAssetList)
            if (string.Equals(record.AssetBundleName, assetBundleName, StringComparison.OrdinalIgnoreCase)) return record;
        return null;
    }

    private static void RunDeferredRequests()
    {
        var work = manifestLoadedEvent;
        if (work == null) return;
        manifestLoadedEvent = null;
        deferredErrors.Clear(); // each request now runs and answers on its own
        // one by one: a request whose callback throws (a bundle already loaded answers inside Request) must not drop the others
        foreach (var request in work.GetInvocationList())
        {
            try { ((ManifestLoadedDelegate)request)(); }
            catch (Exception e)
            {
                AssetBundleLog.Error($"A deferred request failed: {e.Message}");
                Debug.LogException(e);
            }
        }
    }

    private void QueueStep()
    {
        previousAsset = loadingAsset;
        if (loadingAsset != null || Exception != null) return;
        CachedAssetBundleData? next = null;
        foreach (var record in cachedAssetList)
        {
            if (record.IsLoadCompleted) continue;
            next = record;
            break;
        }
        if (next != null) StartLoading(next);
    }

    // apart from the per-frame poll above, so the poll never allocates the callbacks' closure
    private void StartLoading(CachedAssetBundleData next)
    {
        SetLoadingAssetFlag(next);
        var wasCached = IsAlreadyDownloaded(next.AssetBundleName, false);
        LoadBundle(next, bundle => OnBundleLoaded(next, bundle, wasCached), e => OnBundleFailed(next, e));
    }

    private void OnBundleLoaded(CachedAssetBundleData record, Bundle bundle, bool wasCached)
    {
        if (loadingAsset != record)
        {
            bundle.Unload(true); // the loader was released meanwhile
            return;
        }
        try
        {
            AssetBundleLog.Succeeded(record.AssetBundleName, null, wasCached);
            if (record.IsReleased) bundle.Unload(true);
            else record.LoadCompleted(bundle);
        }
        catch (Exception e)
        {
            // a completion callback that throws must not stop the queue for good
            AssetBundleLog.Error($"A completion callback of {record.AssetBundleName} failed: {e.Message}");
            Debug.LogException(e);
        }
        finally
        {
            if (loadingAsset == record) loadingAsset = null;
        }
    }

    private void OnBundleFailed(CachedAssetBundleData record, AssetBundleException exception)
    {
        if (loadingAsset != record) return;
        record.Attempts++;
        exception.Attempt = record.Attempts;
        Exception = exception;
        AssetBundleLog.Error(exception.Message, record.AssetBundleName);
        var decided = false;
        bool Decide()
        {
            if (decided || loadingAsset != record) return false;
            decided = true;
            return true;
        }
        AssetLoader.RetryHandling(exception,
            () =>
            {
                if (!Decide()) return;
                ClearSlot();
            },
            () =>
            {
                if (!Decide()) return;
                SafeCall(() => record.Error(exception), record.AssetBundleName);
                AssetBundleLog.Error("Error", record.AssetBundleName);
                ClearSlot();
                AssetLoader.Release();
            },
            () =>
            {
                if (!Decide()) return;
                SafeCall(() => record.Error(exception), record.AssetBundleName);
                AssetBundleLog.Error("Ignore", record.AssetBundleName);
                cachedAssetList.Remove(record);
                ClearSlot();
            },
            record.RetryHandlingEvent);
    }

    private void ClearSlot()
    {
        loadingAsset = null;
        previousAsset = null;
        Exception = null;
    }

    /// <summary>A waiting callback that throws while a failure is reported must not stop the loader's clean-up; it is logged.</summary>
    private static void SafeCall(Action call, string assetBundleName)
    {
        try { call(); }
        catch (Exception e)
        {
            AssetBundleLog.Error($"A callback of {assetBundleName} failed: {e.Message}");
            Debug.LogException(e);
        }
    }
}
