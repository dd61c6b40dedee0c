using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Awaiting it moves the rest of an async method to the main thread's next async step.</summary>
public readonly struct MainThreadAwaitable(MainThreadContext context) : INotifyCompletion
{
    public MainThreadAwaitable GetAwaiter() => this;

    public bool IsCompleted => false;

    public void OnCompleted(Action continuation) => context.Post(static c => ((Action)c!)(), continuation);

    public void GetResult() { }
}
