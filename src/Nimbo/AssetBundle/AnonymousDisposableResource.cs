namespace Nimbo.AssetBundle;

/// <summary>A value read through a getter, with an action that runs on disposal or, failing that, at the end of the handle's life.</summary>
public sealed class AnonymousDisposableResource<T>(Action disposeAction, Func<T> getter) : BaseDisposable, IDisposableResource<T>
{
    private readonly Action disposeAction = disposeAction ?? throw new ArgumentNullException(nameof(disposeAction));
    private Func<T>? getter = getter ?? throw new ArgumentNullException(nameof(getter));

    /// <summary>The getter's value; the type's empty value after disposal.</summary>
    public T Value => getter != null ? getter() : default!;

    protected override void DisposeUnmanaged()
    {
        disposeAction();
        getter = null;
    }
}
