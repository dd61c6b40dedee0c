/*
 * Serves load requests from the resources folder while keeping the loader interface meant for
 * bundles. Both Load overloads turn their names into one path and pass it to LoadResources, which
 * waits for the request and, on a miss, calls itself with the path that NextVariantPath gives
 * until the variants run out. A static counter, raised and lowered once per request, feeds
 * IsLoading. Scene calls go to the scene manager instead and are not counted. Download and
 * Initialize answer at once, since nothing has to be fetched first.
 */
using Engine;
using Engine.Bundles;
using Engine.Scenes;

namespace Nimbo.AssetBundle;

/// <summary>
/// Loads assets straight from the resources folder, a bundle name being a folder path there: no
/// bundles, no manifest, no queue. When an asset is missing, the variants of
/// <see cref="AssetLoader.Variants"/> are tried as name suffixes, segment by segment.
/// </summary>
public sealed class AssetLoaderFromResources : AssetLoaderBase
{
    private static AssetLoaderFromResources? instance;
    private static int loadingCount;

    /// <summary>
    /// Statics outlive a game state reset, so both are put back here; a count left above zero would
    /// make IsLoading stay true for good.
    /// </summary>
    static AssetLoaderFromResources() => GameHost.RegisterStateReset(static () =>
    {
        instance = null;
        loadingCount = 0;
    });

    public static AssetLoaderFromResources CreateInstance()
    {
        if (instance.Exists()) return instance!;
        var host = new SceneObject(typeof(AssetLoaderFromResources).FullName!);
        instance = host.AddComponent<AssetLoaderFromResources>();
        // The host object has to survive scene changes, because the loader is a component on it
        // and loads may span them.
        SceneObject.DontDestroyOnLoad(host);
        return instance;
    }

    /// <summary>Resources-folder loads in progress, over all instances.</summary>
    public static int LoadingCount => loadingCount;

    public override bool IsLoading => loadingCount > 0;

    /// <summary>
    /// There is nothing to prepare, so completed runs before this method returns; callers must be
    /// ready for that.
    /// </summary>
    public override void Initialize(Action? completed, Action<AssetBundleException>? error) => completed?.Invoke();

    public override void Load<T>(string assetBundleName, string assetName, bool isAutoUnload, Action<T> completed, Action<AssetBundleException> error,
        RetryHandlingDelegate? retryHandlingEvent)
    {
        // Bundle "ui" and asset "icon" become the path "ui/icon". The search starts at variant
        // index 0, and the auto-unload flag and retry delegate have no effect here.
        if (CheckName(assetBundleName, error)) LoadResources(string.Format("{0}/{1}", assetBundleName, assetName), completed, error, 0);
    }

    public override void Load<T>(string assetBundleName, bool isAutoUnload, Action<T> completed, Action<AssetBundleException> error,
        RetryHandlingDelegate? retryHandlingEvent)
    {
        // Without an asset name, the bundle name itself is the whole resource path.
        if (CheckName(assetBundleName, error)) LoadResources(assetBundleName, completed, error, 0);
    }

    public override void LoadScene(string assetBundleName, string sceneName, LoadSceneMode mode, Action<Scene>? completed, Action<AssetBundleException>? error)
    {
        var operation = SceneManager.TryLoadSceneAsync(sceneName, mode);
        WhenDone(() => operation.IsDone, () =>
        {
            // an unknown scene is told as a value rather than left without an answer
            if (operation.Error != null) error?.Invoke(new AssetBundleException(ErrorType.Null));
            else completed?.Invoke(operation.Scene!);
        });
    }

    public override void UnloadScene(string assetBundleName, string sceneName, bool isUnloadScene, Action? completed)
    {
        if (!isUnloadScene) return;
        // A scene that is not loaded counts as already unloaded, so the caller is answered at once
        // and no operation starts.
        if (SceneManager.GetSceneByName(sceneName) == null)
        {
            completed?.Invoke();
            return;
        }
        var operation = SceneManager.UnloadSceneAsync(sceneName);
        WhenDone(() => operation.IsDone, () => completed?.Invoke());
    }

    public override CachedAssetBundleData? Download(string assetBundleName, Action? completed, Action<AssetBundleException>? error, RetryHandlingDelegate? retryHandlingEvent)
    {
        // Completed runs synchronously, and the null result means there is no bundle record to
        // follow.
        completed?.Invoke();
        return null;
    }

    public override float DownloadProgress(string assetBundleName) => 1f;

    public override bool IsAlreadyDownloaded(string assetBundleName, bool isDependencies) => false;

    public override void LoadManifest(string address, Action<Bundle> completed, Action<AssetBundleException> error) { }

    public override void LoadCustomManifest(string address, Action<CustomAssetBundleManifest?> completed, Action<AssetBundleException> error) { }

    public override void LoadBundle(CachedAssetBundleData data, Action<Bundle> completed, Action<AssetBundleException> error) { }

    public override void Release()
    {
        // The static is cleared before the host is destroyed, so CreateInstance cannot hand out a
        // loader on its way out.
        instance = null;
        SceneObject.Destroy(SceneObject);
    }

    public void LoadResources<T>(string path, Action<T> completed, Action<AssetBundleException> error, int variantIndex) where T : class
    {
        // Counted before the request starts; each variant retry passes here again and counts for
        // itself.
        loadingCount++;
        AssetRequest<T>? request = null;
        try { request = Resources.LoadAssetAsync<T>(path); }
        catch (ArgumentException) { } // a path the resources folder refuses counts as not found
        finally
        {
            // No request means no completion callback will lower the count, so it is lowered here,
            // also when an exception other than ArgumentException leaves the method.
            if (request == null) loadingCount--;
        }
        if (request == null)
        {
            NotFound(path, error);
            return;
        }
        WhenDone(() => request.IsDone, () =>
        {
            T? result;
            // Reading the asset may throw, hence the finally. The count falls before any callback
            // or retry, so a completed callback no longer sees this load in IsLoading.
            try { result = request.Asset; }
            finally { loadingCount--; }
            if (result != null)
            {
                completed(result);
                AssetBundleLog.Succeeded(path, null, false);
                return;
            }
            var variants = AssetLoader.Variants;
            // With one variant "hd", a missing "ui/icon" is tried as "ui/icon", "ui.hd/icon",
            // "ui/icon.hd" and "ui/icon" again. That last try carries index 1, which equals the
            // length, so the search ends as not found.
            if (variants != null && variantIndex < variants.Length)
            {
                var (next, nextIndex) = NextVariantPath(path, variants[variantIndex], variantIndex);
                LoadResources(next, completed, error, nextIndex);
                return;
            }
            NotFound(path, error);
        });
    }

    private static void NotFound(string path, Action<AssetBundleException> error)
    {
        error(new AssetBundleException(ErrorType.Null));
        AssetBundleLog.Error("Null", path);
    }

    /// <summary>
    /// The next path to try: the variant suffix moves one segment on (a segment with a suffix loses
    /// it); past the last segment the plain path is tried again and the next variant comes.
    /// </summary>
    internal static (string Path, int VariantIndex) NextVariantPath(string path, string variant, int variantIndex)
    {
        // The path itself holds the state of the search. For variant "hd" at index 0, "ui/icon"
        // gives "ui.hd/icon", then "ui/icon.hd", both still with index 0; the next call gives
        // "ui/icon" with index 1.
        var segments = path.Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            var dot = segments[i].IndexOf('.');
            if (dot >= 0)
            {
                // Cutting the suffix and going on lets the following segment receive it in this
                // same pass.
                segments[i] = segments[i][..dot];
                continue;
            }
            // A suffix further right means this segment has had its turn. Without this check
            // "ui/icon.hd" would put the suffix back on "ui" and the search would never end.
            var laterHasDot = false;
            for (var j = i + 1; j < segments.Length; j++) laterHasDot |= segments[j].Contains('.');
            if (!laterHasDot)
            {
                segments[i] = segments[i] + string.Format(".{0}", variant);
                break;
            }
        }
        var joined = string.Join('/', segments);
        // A dot left in the path means this variant is still moving through the segments; no dot
        // means it has passed the last one, so the index advances.
        return (joined, joined.Contains('.') ? variantIndex : variantIndex + 1);
    }
}
