using R3;

namespace Nimbo.AssetBundle;

/// <summary>
/// One value shared among holders: the creator holds the primary reference and each
/// <see cref="GetDisposableResource"/> hands out a dependent one. The wrapped handle is disposed
/// once the primary is released and the last dependent handle is disposed, in either order.
/// </summary>
public sealed class RefCountDisposableResource<T> : BaseDisposable, IDisposableResource<T>
{
    private readonly IDisposableResource<T> src;
    private readonly RefCountDisposable refCounter;

    public RefCountDisposableResource(IDisposableResource<T> src)
    {
        this.src = src ?? throw new ArgumentNullException(nameof(src));
        refCounter = new RefCountDisposable(src);
    }

    public T Value => src.Value;

    /// <summary>Whether the counter has disposed the wrapped handle.</summary>
    public bool IsDisposed => refCounter.IsDisposed;

    public static RefCountDisposableResource<T> Create(Action disposeAction, T value) =>
        new(DisposableResource.Create(Disposable.Create(disposeAction), value));

    public IDisposableResource<T> GetDisposableResource() => DisposableResource.Create(refCounter.GetDisposable(), src.Value);

    /// <summary>Takes a dependent handle, then releases the primary reference: the value lives as long as that handle.</summary>
    public IDisposableResource<T> DisposeAndGetDisposableResouce()
    {
        var dependent = GetDisposableResource();
        Dispose();
        return dependent;
    }

    /// <summary>Disposes the wrapped handle at once, whatever references are still out.</summary>
    public void DisposeForce() => src.Dispose();

    protected override void DisposeManaged() => refCounter.Dispose();
}
