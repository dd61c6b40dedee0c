using R3;

namespace Engine;

/// <summary>
/// Exceptions that ended a frame callback or reached the reactive library's handler. A running
/// game logs them and goes on; tests record them, so that an assertion failing inside a
/// subscription fails its test instead of vanishing into the log.
/// </summary>
public static class CallbackExceptions
{
    private static readonly List<Exception> recorded = [];
    private static volatile bool recording;

    /// <summary>Whether swallowed exceptions are kept for <see cref="Take"/> (they are logged either way).</summary>
    public static bool IsRecording => recording;

    /// <summary>
    /// Keeps every swallowed exception from now on for the rest of the process. The reactive
    /// library's handler goes to the engine's console at once, so code that never starts a host is
    /// covered too.
    /// </summary>
    public static void StartRecording()
    {
        recording = true;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Debug.LogException(e));
    }

    /// <summary>The exceptions recorded since the last call, oldest first; the record is emptied.</summary>
    public static IReadOnlyList<Exception> Take()
    {
        lock (recorded)
        {
            Exception[] taken = [.. recorded];
            recorded.Clear();
            return taken;
        }
    }

    internal static void Report(Exception exception)
    {
        if (!recording) return;
        lock (recorded) recorded.Add(exception);
    }
}
