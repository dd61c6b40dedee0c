namespace Engine.Networking;

/// <summary>Hands the end of background work back to the main thread, in a frame's async step.</summary>
internal static class MainThreadHandoff
{
    /// <summary>The main thread's context when there is a running loop, else null (work then finishes where it ends).</summary>
    public static MainThreadContext? Capture() => SynchronizationContext.Current as MainThreadContext ?? GameLoop.Current?.Context;

    public static void Run(MainThreadContext? context, Action finish)
    {
        if (context == null) finish();
        else context.Post(static state => ((Action)state!)(), finish);
    }
}
