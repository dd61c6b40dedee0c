using System.Runtime.CompilerServices;

namespace Engine.Catalog;

/// <summary>A load in progress. It finishes on the main thread; <see cref="Exception"/> explains a failure.</summary>
public sealed class CatalogOperation<T> where T : class
{
    internal CatalogOperation(string address, Task<T> task)
    {
        Address = address;
        Task = task;
    }

    public string Address { get; }

    public Task<T> Task { get; }

    public bool IsDone => Task.IsCompleted;

    public bool Succeeded => Task.IsCompletedSuccessfully;

    public T? Result => Task.IsCompletedSuccessfully ? Task.Result : null;

    /// <summary>The failure (a <see cref="CatalogException"/>, or cancellation) once finished unsuccessfully.</summary>
    public Exception? Exception => Task.IsCanceled
        ? new OperationCanceledException($"Catalog load of \"{Address}\" was cancelled.")
        : Task.Exception?.InnerException;

    public TaskAwaiter<T> GetAwaiter() => Task.GetAwaiter();
}
