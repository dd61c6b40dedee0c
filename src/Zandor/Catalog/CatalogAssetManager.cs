using Engine;
using Engine.Catalog;
using R3;

namespace Zandor;

/// <summary>One-shot loads by catalog address as observable streams; what is loaded this way stays loaded.</summary>
public static class CatalogAssetManager
{
    /// <summary>A cold stream: each subscription loads the asset, delivers it once and completes, or ends with the load's error.</summary>
    public static Observable<T> LoadAsObservable<T>(string assetPath) where T : class =>
        Observable.Create<T, string>(assetPath, static (observer, path) =>
        {
            var stop = new CancellationTokenSource();
            _ = Run(observer, path, stop.Token);
            return Disposable.Create(stop, static s => s.Cancel());
        });

    private static async Task Run<T>(Observer<T> observer, string path, CancellationToken stop) where T : class
    {
        // subscribed between frames (by a test or a host), the routine would resume off the main
        // thread after its first wait: move it onto the frames' context first
        if (SynchronizationContext.Current is not MainThreadContext)
        {
            await Awaitable.MainThreadAsync();
            if (stop.IsCancellationRequested) return;
        }
        var operation = AssetCatalog.LoadAssetAsync<T>(path);
        while (!operation.IsDone)
        {
            try { await Awaitable.NextFrameAsync(stop); }
            catch (OperationCanceledException) { return; }
        }
        if (operation.Succeeded)
        {
            observer.OnNext(operation.Result!);
            observer.OnCompleted();
            return;
        }
        Debug.LogError($"{AssetCatalog.SystemName}Loadに失敗しました。 path = {path}");
        observer.OnCompleted(Result.Failure(operation.Exception!));
    }
}
