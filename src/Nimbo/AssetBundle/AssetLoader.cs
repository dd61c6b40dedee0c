using Engine;
using Engine.Scenes;
using R3;

namespace Nimbo.AssetBundle;

/// <summary>
/// The one door to the asset loader: it creates the source the configuration names on first use,
/// and turns the loader's callbacks into observables. Failures reach error callbacks and observers
/// as <see cref="AssetBundleException"/> values, never the caller.
/// </summary>
public static class AssetLoader
{
    /// <summary>Failed tries of one bundle after which the built-in retry handler gives up and ignores it.</summary>
    public const int DefaultRetryAttempts = 3;

    private static AssetLoaderBase? loader;
    private static RetryHandlingDelegate? retryHandlingEvent;

    static AssetLoader() => GameHost.RegisterStateReset(static () =>
    {
        loader = null;
        retryHandlingEvent = null;
        Variants = null;
    });

    /// <summary>The current loader, created on first use from the configured load type; null for a type without a source.</summary>
    public static AssetLoaderBase? Loader
    {
        get
        {
            if (loader.Exists()) return loader;
            loader = AssetBundleConfig.LoadType switch
            {
                LoadType.Network => AssetLoaderFromWebRequest.CreateInstance(),
                LoadType.StreamingAssets => AssetLoaderFromStreamingAssets.CreateInstance(),
                LoadType.ResourcesLoad => AssetLoaderFromResources.CreateInstance(),
                _ => null,
            };
            return loader;
        }
    }

    /// <summary>Variant suffixes the resources-folder source tries for a missing asset.</summary>
    public static string[]? Variants { get; set; }

    /// <summary>The default retry handler of requests that bring none.</summary>
    public static event RetryHandlingDelegate? RetryHandlingEvent
    {
        add => retryHandlingEvent += value;
        remove => retryHandlingEvent -= value;
    }

    public static void SetVariant(string variant) { }

    public static void Initialize(Action? completed, Action<AssetBundleException>? error) => Loader?.Initialize(completed, error);

    public static Observable<T> LoadAsObservable<T>(string assetBundleName, string assetName, bool isAutoUnload = false, RetryHandlingDelegate? retryHandlingEvent = null)
        where T : class =>
        Observable.Create<T>(observer =>
        {
            Loader!.Load<T>(assetBundleName, assetName, isAutoUnload, asset => Emit(observer, asset), observer.OnCompleted, retryHandlingEvent);
            return Disposable.Empty;
        });

    public static Observable<T> LoadAsObservable<T>(string assetBundleName, bool isAutoUnload = false, RetryHandlingDelegate? retryHandlingEvent = null)
        where T : class =>
        Observable.Create<T>(observer =>
        {
            Loader!.Load<T>(assetBundleName, isAutoUnload, asset => Emit(observer, asset), observer.OnCompleted, retryHandlingEvent);
            return Disposable.Empty;
        });

    /// <summary>Several assets of one bundle as one array in the order of the names (none where a name is missing).</summary>
    public static Observable<T?[]> LoadAsObservable<T>(string assetBundleName, IReadOnlyList<string> assetNames, bool isAutoUnload = true,
        RetryHandlingDelegate? retryHandlingEvent = null) where T : class
    {
        if (Loader is OptimizedAssetLoaderBase)
        {
            return Observable.Create<T?[]>(observer =>
            {
                ((OptimizedAssetLoaderBase)Loader!).Load<T>(assetBundleName, assetNames, isAutoUnload, assets => Emit(observer, assets), observer.OnCompleted,
                    retryHandlingEvent);
                return Disposable.Empty;
            });
        }
        if (assetNames.Count == 0) return Observable.Return(Array.Empty<T?>());
        return Observable.Zip(assetNames.Select(name => LoadAsObservable<T>(assetBundleName, name).Select(asset => (T?)asset)));
    }

    public static Observable<Unit> LoadSceneAsObservable(string assetBundleName, LoadSceneMode mode = LoadSceneMode.Additive) =>
        Observable.Create<Unit>(observer =>
        {
            LoadScene(assetBundleName, mode, _ => Emit(observer, Unit.Default), observer.OnCompleted);
            return Disposable.Empty;
        });

    /// <summary>Downloads a bundle into the cache with its dependencies, emitting progress and 1 at the end.</summary>
    public static Observable<float> DownloadAsObservable(string assetBundleName, RetryHandlingDelegate? retryHandlingEvent = null) =>
        Observable.Create<float>(observer =>
        {
            var current = Loader!;
            if (current.IsAlreadyDownloaded(assetBundleName, true))
            {
                Emit(observer, 1f);
                return Disposable.Empty;
            }
            var record = current.Download(assetBundleName, () => Emit(observer, 1f), observer.OnCompleted, retryHandlingEvent);
            if (record == null || record.IsLoadCompleted) return Disposable.Empty;
            var last = float.NaN;
            return current.UpdateAsObservable()
                .TakeWhile(_ => current.Exception == null && !record.IsLoadCompleted)
                .SkipWhile(_ => !record.IsStartLoading)
                .Subscribe(_ =>
                {
                    var progress = record.TotalProgress;
                    if (progress == last) return;
                    last = progress;
                    try { observer.OnNext(progress); }
                    catch (Exception e) { observer.OnCompleted(e); }
                }, _ => observer.OnCompleted());
        });

    /// <summary>Loads the scene named like the last segment of the bundle name, out of that bundle.</summary>
    public static void LoadScene(string assetBundleName, LoadSceneMode mode = LoadSceneMode.Additive, Action<Scene>? completed = null, Action<AssetBundleException>? error = null) =>
        Loader?.LoadScene(assetBundleName, SceneNameOf(assetBundleName), mode, completed, error);

    public static void UnloadScene(string assetBundleName, bool isUnloadScene = true, Action? completed = null) =>
        Loader?.UnloadScene(assetBundleName, SceneNameOf(assetBundleName), isUnloadScene, completed);

    public static void UnloadAsset(string assetBundleName, bool isForceRelease = false, bool unloadFlag = false) =>
        Loader?.Unload(assetBundleName, isForceRelease, unloadFlag);

    public static float DownloadProgress() => Loader?.DownloadProgress() ?? 0f;

    public static float DownloadProgress(string assetBundleName) => Loader?.DownloadProgress(assetBundleName) ?? 0f;

    public static bool IsAlreadyDownloaded(string assetBundleName, bool isDependencies = true) => Loader?.IsAlreadyDownloaded(assetBundleName, isDependencies) ?? false;

    public static bool IsLoading => Loader?.IsLoading ?? false;

    public static AssetBundleException? Exception => Loader?.Exception;

    /// <summary>The current loader's records; none when no loader exists (this does not create one).</summary>
    public static IEnumerable<CachedAssetBundleData>? CachedAssetList => loader.Exists() ? loader!.CachedAssetList : null;

    /// <summary>Emits once, in the first frame in which the loader is not loading.</summary>
    public static Observable<Unit> LoadCompletedAsObservable()
    {
        var current = Loader!;
        return current.UpdateAsObservable().Where(_ => !current.IsLoading).Take(1);
    }

    /// <summary>
    /// Asks the request's handler, else the default handlers, what to do with a failure. Without any
    /// handler the built-in one retries up to <see cref="DefaultRetryAttempts"/> tries and then ignores
    /// the bundle, saying so in the log, so the queue never stays halted unreported.
    /// </summary>
    public static void RetryHandling(AssetBundleException exception, Action? retry, Action error, Action ignore, RetryHandlingDelegate? custom)
    {
        if (retry == null)
        {
            error();
            return;
        }
        var handler = custom ?? retryHandlingEvent ?? DefaultRetryHandling;
        handler(exception, retry, error, ignore);
    }

    public static void Release()
    {
        if (!loader.Exists())
        {
            loader = null;
            return;
        }
        var current = loader!;
        loader = null;
        current.Release();
    }

    private static void DefaultRetryHandling(AssetBundleException exception, Action retry, Action error, Action ignore)
    {
        if (exception.Attempt < DefaultRetryAttempts)
        {
            retry();
            return;
        }
        AssetBundleLog.Error($"Gave up after {exception.Attempt} tries ({exception.ErrorType}): the bundle is ignored");
        ignore();
    }

    private static string SceneNameOf(string assetBundleName) => assetBundleName[(assetBundleName.LastIndexOf('/') + 1)..];

    /// <summary>Emits one value and completes; an observer that throws turns it into a failure.</summary>
    private static void Emit<T>(Observer<T> observer, T value)
    {
        try { observer.OnNext(value); }
        catch (Exception e)
        {
            observer.OnCompleted(e);
            return;
        }
        observer.OnCompleted();
    }
}
