namespace Nimbo.AssetBundle;

/// <summary>
/// Counts dependent references to one disposable beside a primary one; the underlying is disposed
/// once the primary is released and no dependent is left. The count changes under a lock and the
/// underlying is disposed outside it.
/// </summary>
internal sealed class RefCountDisposable(IDisposable underlying) : IDisposable
{
    private readonly Lock gate = new();
    private IDisposable? underlying = underlying;
    private int count;
    private bool primaryReleased;

    public bool IsDisposed
    {
        get { lock (gate) return underlying == null; }
    }

    /// <summary>A dependent reference; one that does nothing once the underlying has been disposed.</summary>
    public IDisposable GetDisposable()
    {
        lock (gate)
        {
            if (underlying == null) return R3.Disposable.Empty;
            count++;
            return new Dependent(this);
        }
    }

    /// <summary>Releases the primary reference (once).</summary>
    public void Dispose()
    {
        IDisposable? toDispose = null;
        lock (gate)
        {
            if (underlying == null || primaryReleased) return;
            primaryReleased = true;
            if (count == 0) (toDispose, underlying) = (underlying, null);
        }
        toDispose?.Dispose();
    }

    private void Release()
    {
        IDisposable? toDispose = null;
        lock (gate)
        {
            if (underlying == null) return;
            count--;
            if (count == 0 && primaryReleased) (toDispose, underlying) = (underlying, null);
        }
        toDispose?.Dispose();
    }

    private sealed class Dependent(RefCountDisposable parent) : IDisposable
    {
        private RefCountDisposable? parent = parent;

        public void Dispose() => Interlocked.Exchange(ref parent, null)?.Release();
    }
}
