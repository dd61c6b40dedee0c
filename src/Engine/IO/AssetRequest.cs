using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// An asset load over frames (from the resources folder or a bundle). It finishes on the main
/// thread; <see cref="Asset"/> is none when there is no such asset of that type.
/// </summary>
public sealed class AssetRequest<T> where T : class
{
    internal AssetRequest(Task<T?> task) => Task = task;

    public Task<T?> Task { get; }

    public bool IsDone => Task.IsCompleted;

    public T? Asset => Task.IsCompletedSuccessfully ? Task.Result : null;

    /// <summary>Why the load failed (a file that does not decode), once done.</summary>
    public Exception? Exception => Task.Exception?.InnerException;

    public TaskAwaiter<T?> GetAwaiter() => Task.GetAwaiter();
}
