namespace Nimbo.AssetBundle;

/// <summary>A fixed value with a disposable that an explicit disposal disposes; the value stays readable after.</summary>
public sealed class AnonymousDisposableResourceFromValue<T>(IDisposable dispose, T value) : BaseDisposable, IDisposableResource<T>
{
    private readonly IDisposable dispose = dispose ?? throw new ArgumentNullException(nameof(dispose));

    public T Value { get; } = value;

    protected override void DisposeManaged() => dispose.Dispose();
}
