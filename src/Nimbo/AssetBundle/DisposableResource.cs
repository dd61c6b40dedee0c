/*
 * Pairs a value with the work that gives it back, wrapped as one handle. The factories only
 * construct wrappers; release work runs when the handle is disposed.
 */
using Engine;

namespace Nimbo.AssetBundle;

/// <summary>Builds resource handles.</summary>
public static class DisposableResource
{
    public static IDisposableResource<T> Create<T>(Action disposeAction, Func<T> getter) =>
        new AnonymousDisposableResource<T>(disposeAction, getter);

    public static IDisposableResource<T> Create<T>(IDisposable disposable, T value) =>
        new AnonymousDisposableResourceFromValue<T>(disposable, value);

    public static IDisposableResource<T> DoOnDispose<T>(IDisposableResource<T> resource, Action action) =>
        new DisposableResourcePlusAction<T>(resource, action);

    public static RefCountDisposableResource<T> RefCount<T>(IDisposableResource<T> resource) => new(resource);

    /// <summary>A handle whose disposal destroys the object (if it still exists); none for an absent object.</summary>
    public static IDisposableResource<T>? CreateDestructionUponDisposal<T>(T? obj) where T : class
    {
        if (obj == null) return null;
        // Existence is tested at disposal, not creation, because the object may have been
        // destroyed in between. A value that is neither a scene object nor a component matches no
        // case, so disposal leaves it alone.
        return Create(R3.Disposable.Create(() =>
        {
            switch (obj)
            {
                case SceneObject o when o.Exists(): SceneObject.Destroy(o); break;
                case Component c when c.Exists(): SceneObject.Destroy(c); break;
            }
        }), obj);
    }
}
