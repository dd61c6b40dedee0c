using R3;

namespace Engine;

/// <summary>Streams tied to a component: they run on game frames and end when the component is destroyed.</summary>
public static class ComponentObservables
{
    /// <summary>Emits once per frame (after the frame's updates) while the component is enabled.</summary>
    public static Observable<Unit> UpdateAsObservable(this Component component) =>
        Observable.EveryUpdate(FrameProviders.Update)
            .Where(component, static (_, c) => c.IsActiveAndEnabled)
            .TakeUntil(component.OnDestroyAsObservable());

    /// <summary>Emits once per physics step while the component is enabled.</summary>
    public static Observable<Unit> FixedUpdateAsObservable(this Component component) =>
        Observable.EveryUpdate(FrameProviders.FixedUpdate)
            .Where(component, static (_, c) => c.IsActiveAndEnabled)
            .TakeUntil(component.OnDestroyAsObservable());

    /// <summary>Watches a value once per frame; reports the current value at once, then each change.</summary>
    public static Observable<TValue> ObserveEveryValueChanged<TSource, TValue>(this TSource source, Func<TSource, TValue> selector, Component owner)
        where TSource : class =>
        Observable.EveryValueChanged(source, selector, FrameProviders.Update).TakeUntil(owner.OnDestroyAsObservable());

    /// <summary>Disposes the subscription when the component is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component component) where T : IDisposable
    {
        if (component.IsDestroyed)
        {
            disposable.Dispose();
            return disposable;
        }
        component.OnDestroyAsObservable().Subscribe(disposable, static (_, d) => d.Dispose());
        return disposable;
    }

    /// <summary>Disposes the subscription when the object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, SceneObject sceneObject) where T : IDisposable =>
        disposable.AddTo(sceneObject.Transform);
}
