using Engine;

namespace Platform.Services;

/// <summary>
/// The clipboard. The window installs the system clipboard as <see cref="Backend"/>; without a
/// window the text is kept in memory for the run. Safe from any thread: the system clipboard is
/// only touched on the main thread, so a write from another thread (the Android UI thread) is
/// kept at once and reaches the system clipboard in the main thread's next async step.
/// </summary>
public static class Clipboard
{
    private static readonly object gate = new();
    private static string memory = "";
    private static (Func<string> Get, Action<string> Set)? backend;

    /// <summary>Reads and writes the system clipboard when a window provides one; called on the main thread only.</summary>
    public static (Func<string> Get, Action<string> Set)? Backend
    {
        get { lock (gate) return backend; }
        set { lock (gate) backend = value; }
    }

    /// <summary>
    /// The clipboard's text. Off the main thread, reading gives the text this program wrote last
    /// (the system clipboard cannot be read there).
    /// </summary>
    public static string Text
    {
        get
        {
            var system = Backend;
            if (system != null && OnMainThread(out _)) return system.Value.Get();
            lock (gate) return memory;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            (Func<string> Get, Action<string> Set)? system;
            lock (gate)
            {
                memory = value;
                system = backend;
            }
            if (system is { } s)
            {
                if (OnMainThread(out var context)) s.Set(value);
                else context!.Post(static state => ((Action)state!)(), () => s.Set(value));
            }
            ServiceLog.Record("Clipboard", "set", new Dictionary<string, object?> { ["length"] = value.Length });
        }
    }

    /// <summary>True on the main thread, or when no loop runs (nothing else could own the clipboard then).</summary>
    private static bool OnMainThread(out MainThreadContext? context)
    {
        context = GameLoop.Current?.Context;
        return context == null || context.IsMainThread;
    }

    public static void Reset()
    {
        lock (gate)
        {
            memory = "";
            backend = null;
        }
    }
}
