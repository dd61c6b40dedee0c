using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Platform.Services;

/// <summary>
/// What the stand-ins would have sent: one JSON object a line (service, event, parameters, time)
/// in <c>platform-calls.jsonl</c> in the persistent data folder. Safe from any thread. The file is
/// capped at <see cref="FileLimit"/> bytes, the part before kept as <c>platform-calls.jsonl.1</c>.
/// </summary>
public static class ServiceLog
{
    public const string FileName = "platform-calls.jsonl";

    /// <summary>The cap of a fresh run: the engine console's.</summary>
    public const long DefaultFileLimit = 8L * 1024 * 1024;

    private static readonly object gate = new();
    private static readonly JsonSerializerOptions options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static bool failing;

    static ServiceLog() => GameHost.RegisterStateReset(static () =>
    {
        lock (gate) (FileLimit, failing) = (DefaultFileLimit, false);
    });

    /// <summary>The most bytes the file grows to before it moves to <c>platform-calls.jsonl.1</c> and starts again; each host starts at <see cref="DefaultFileLimit"/>.</summary>
    public static long FileLimit { get; set; } = DefaultFileLimit;

    // counts app starts, so a call that completes after its run has ended tells none of the next run's listeners
    private static int run;

    // the app start whose code is running: flows into the tasks and continuations that code starts, so
    // a call made on a worker thread after its run has ended still goes to that run's folder
    private static readonly AsyncLocal<RunScope?> scope = new();

    private sealed record RunScope(string Folder, int Run);

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Raised after each record with its service and event name, on the thread that made the call.</summary>
    public static event Action<string, string>? Recorded;

    /// <summary>The current app start, for a call that will complete later on a worker thread.</summary>
    public static int CurrentRun => Volatile.Read(ref run);

    /// <summary>
    /// Appends one record; an I/O failure is logged to the engine console, never thrown: once, until
    /// a record is written again, so a full disk does not add a warning to every call.
    /// </summary>
    public static void Record(string service, string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        if (scope.Value is { } started) RecordIn(started.Folder, started.Run, service, name, parameters);
        else RecordIn(Application.PersistentDataPath, CurrentRun, service, name, parameters);
    }

    /// <summary>
    /// Appends one record to the log in <paramref name="folder"/>: for a call that completes later
    /// on a worker thread, whose record belongs to the run that made it (<paramref name="startedIn"/>)
    /// even if another run has started in the same process since; only that run's listeners hear of it.
    /// </summary>
    public static void RecordIn(string folder, int startedIn, string service, string name, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["service"] = service,
            ["event"] = name,
            ["parameters"] = parameters ?? new Dictionary<string, object?>(),
            ["time"] = DateTimeOffset.UtcNow.ToString("O"),
            ["frame"] = Time.FrameCount,
        }, options);
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, FileName);
                var size = new FileInfo(path) is { Exists: true } file ? file.Length : 0;
                if (size > 0 && size + Encoding.UTF8.GetByteCount(line) + 1 > FileLimit) File.Move(path, path + ".1", overwrite: true);
                File.AppendAllText(path, line + "\n");
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!failing) Debug.LogWarning($"{service}: could not record \"{name}\" ({e.Message}); calls are not recorded until the file takes writes again");
                failing = true;
            }
        }
        if (startedIn == CurrentRun) Recorded?.Invoke(service, name);
    }

    /// <summary>The records written so far, oldest first.</summary>
    public static IReadOnlyList<JsonElement> ReadAll()
    {
        lock (gate)
        {
            if (!File.Exists(FilePath)) return [];
            return File.ReadAllLines(FilePath).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        }
    }

    /// <summary>
    /// Drops the listeners of <see cref="Recorded"/> (a fresh app start); the calling code, and what it
    /// starts from here on, records into the current data folder as this run.
    /// </summary>
    public static void Reset()
    {
        Recorded = null;
        scope.Value = new RunScope(Application.PersistentDataPath, Interlocked.Increment(ref run));
    }
}
