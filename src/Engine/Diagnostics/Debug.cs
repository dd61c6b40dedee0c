namespace Engine;

/// <summary>
/// The engine's console: lines go to stderr and to <c>player.log</c> in the persistent data
/// folder, each with its level and frame number. Safe to call from any thread.
/// </summary>
public static class Debug
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string? filePath;

    /// <summary>Whether console lines are echoed to stderr (the file always gets them).</summary>
    public static bool EchoToStandardError { get; set; } = true;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    /// <summary>Logs an exception that was caught so the game could go on; tests that record such exceptions fail on it.</summary>
    public static void LogException(Exception exception, object? context = null)
    {
        CallbackExceptions.Report(exception);
        Write(LogLevel.Exception, context == null ? exception.ToString() : $"{exception} (in {context})");
    }

    private static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, Time.FrameCount, message);
        WriteLine(entry);
        try { Logged?.Invoke(entry); }
        catch (Exception e)
        {
            // told to the console only: raising it again would call the failing listener again
            CallbackExceptions.Report(e);
            WriteLine(new LogEntry(LogLevel.Exception, entry.Frame, $"A console listener failed: {e}"));
        }
    }

    private static void WriteLine(LogEntry entry)
    {
        lock (gate)
        {
            var line = entry.ToString();
            if (EchoToStandardError) System.Console.Error.WriteLine(line);
            try { file?.WriteLine(line); }
            catch (IOException) { file = null; } // a full disk must not take the game down with it
        }
    }

    /// <summary>Opens (truncating) <c>player.log</c> in <paramref name="folder"/>.</summary>
    internal static void OpenLogFile(string folder)
    {
        lock (gate)
        {
            var path = Path.Combine(folder, "player.log");
            if (path == filePath && file != null) return;
            file?.Dispose();
            Directory.CreateDirectory(folder);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            filePath = path;
        }
    }

    internal static void CloseLogFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            filePath = null;
        }
    }

    internal static void Reset()
    {
        Logged = null;
        CloseLogFile();
    }
}
