using System.Runtime.CompilerServices;

namespace Engine.Scenes;

/// <summary>
/// A scene load or unload in progress. Loads build on the frame after the request and
/// activate on a later frame once <see cref="AllowSceneActivation"/> is true. Awaitable.
/// </summary>
public sealed class SceneOperation
{
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneOperation(string sceneName, LoadSceneMode mode, bool isUnload)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = isUnload;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public bool IsUnload { get; }

    /// <summary>0 when requested, 0.9 once built and waiting for activation, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>While false a built scene waits at progress 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public Scene? Scene { get; internal set; }

    /// <summary>Why the operation failed; null while it runs and after success.</summary>
    public Exception? Error { get; private set; }

    internal Action<Scene>? Builder { get; init; }

    internal bool Built { get; set; }

    internal int BuiltFrame { get; set; } = -1;

    public event Action<SceneOperation>? Completed;

    public Task Task => completion.Task;

    public TaskAwaiter GetAwaiter() => completion.Task.GetAwaiter();

    internal void Finish()
    {
        Progress = 1;
        IsDone = true;
        completion.TrySetResult();
        Completed?.Invoke(this);
    }

    /// <summary>Ends a request that could not start, as a value for the caller: nothing is logged.</summary>
    internal void Refuse(Exception error)
    {
        Error = error;
        IsDone = true;
        completion.TrySetException(error);
        _ = completion.Task.Exception; // observed: the caller reads Error instead
    }

    internal void Fail(Exception error)
    {
        Error = error;
        IsDone = true;
        completion.TrySetException(error);
        Debug.LogException(error);
    }
}
