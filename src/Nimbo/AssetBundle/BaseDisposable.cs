using Engine;

/// <summary>
/// The dispose pattern of the resource handles: each clean-up runs at most once. An explicit
/// <see cref="Dispose()"/> runs <see cref="DisposeUnmanaged"/> then <see cref="DisposeManaged"/>;
/// a handle dropped without disposal runs only <see cref="DisposeUnmanaged"/>, on the main thread.
/// </summary>
public abstract class BaseDisposable : IDisposable
{
    protected bool disposed;

    // The runtime finalizes on a thread of its own; the clean-up belongs on the main thread, where
    // game objects live, so it is posted there and any failure is logged, never thrown.
    ~BaseDisposable()
    {
        if (disposed) return;
        GameLoop.Current?.Context.Post(static state => ((BaseDisposable)state!).EndOfLife(), this);
    }

    public virtual void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            DisposeUnmanaged();
            DisposeManaged();
        }
        GC.SuppressFinalize(this);
    }

    protected virtual void DisposeUnmanaged()
    {
    }

    protected virtual void DisposeManaged()
    {
    }

    /// <summary>Clean-up of a handle not yet disposed: the managed part only when <paramref name="isDestruct"/> is false.</summary>
    public void Dispose(bool isDestruct)
    {
        if (disposed) return;
        disposed = true;
        DisposeUnmanaged();
        if (!isDestruct) DisposeManaged();
    }

    private void EndOfLife()
    {
        try { Dispose(true); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
