using System.Text;

namespace Engine;

/// <summary>
/// The engine's console: lines go to stderr and to <c>player.log</c> in the persistent data
/// folder, each with its level and frame number. Safe to call from any thread. A message that
/// repeats is written a few times and then once a second with a count; the file is capped at
/// <see cref="LogFileLimit"/> bytes, the previous part kept as <c>player.log.1</c>.
/// </summary>
public static class Debug
{
    public const string LogFileName = "player.log";

    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;
    private static RepeatFilter repeats = new();

    /// <summary>The most bytes <c>player.log</c> grows to before it moves to <c>player.log.1</c> and starts again.</summary>
    public static long LogFileLimit { get; internal set; } = DefaultLogFileLimit;

    private const long DefaultLogFileLimit = 8L * 1024 * 1024;

    /// <summary>Real time in milliseconds for the repeat rule; tests set a clock of their own.</summary>
    internal static Func<long> Clock { get; set; } = static () => Environment.TickCount64;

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
            if (!repeats.Admit(entry.Level, entry.Message, Clock(), out var held)) return;
            Emit(held == 0 ? entry.ToString() : $"{entry} (repeated {Times(held)} since it was last shown)");
        }
    }

    private static string Times(int held) => held == 1 ? "once more" : $"{held} more times";

    private static void Emit(string line)
    {
        if (EchoToStandardError) System.Console.Error.WriteLine(line);
        if (file == null) return;
        try
        {
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (fileBytes > 0 && fileBytes + bytes > LogFileLimit) StartNextPart();
            file?.WriteLine(line);
            fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a full disk must not take the game down with it
            DropFile(e);
        }
    }

    /// <summary>Gives up the file after a failed write and says so once on stderr; the console goes on there.</summary>
    private static void DropFile(Exception problem)
    {
        var failed = file;
        file = null;
        // closing flushes what the failed write left in the buffer, and fails the same way
        try { failed?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        System.Console.Error.WriteLine($"warning: {LogFileName} is not written any more ({problem.Message.ReplaceLineEndings(" ")}); the console goes on on stderr only");
    }

    /// <summary>Moves the full file to <c>player.log.1</c>, replacing the part before it, and starts an empty one.</summary>
    private static void StartNextPart()
    {
        var full = file!;
        file = null;
        full.Dispose();
        File.Move(filePath!, filePath + ".1", overwrite: true);
        file = Open(filePath!);
        fileBytes = 0;
    }

    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };

    /// <summary>Opens (truncating) <c>player.log</c> in <paramref name="folder"/>.</summary>
    internal static void OpenLogFile(string folder)
    {
        lock (gate)
        {
            var path = Path.Combine(folder, LogFileName);
            if (path == filePath && file != null) return;
            file?.Dispose();
            file = null;
            filePath = path;
            fileBytes = 0;
            try
            {
                Directory.CreateDirectory(folder);
                file = Open(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DropFile(e);
            }
        }
    }

    /// <summary>Writes how many repeats were still held back, then closes the file.</summary>
    internal static void CloseLogFile()
    {
        lock (gate)
        {
            foreach (var (level, message, held) in repeats.TakeHeld())
                Emit($"{new LogEntry(level, Time.FrameCount, message)} (repeated {Times(held)}, not shown)");
            file?.Dispose();
            file = null;
            filePath = null;
        }
    }

    internal static void Reset()
    {
        Logged = null;
        CloseLogFile();
        lock (gate) repeats = new RepeatFilter();
        Clock = static () => Environment.TickCount64;
        LogFileLimit = DefaultLogFileLimit;
    }
}
