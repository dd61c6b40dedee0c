namespace Nimbo.AssetBundle;

/// <summary>A handle that, on disposal, disposes the handle it wraps and then runs an action.</summary>
public sealed class DisposableResourcePlusAction<T>(IDisposableResource<T> src, Action act) : BaseDisposable, IDisposableResource<T>
{
    private readonly IDisposableResource<T> src = src ?? throw new ArgumentNullException(nameof(src));
    private readonly Action act = act ?? throw new ArgumentNullException(nameof(act));

    public T Value => src.Value;

    protected override void DisposeManaged()
    {
        src.Dispose();
        act();
    }
}
