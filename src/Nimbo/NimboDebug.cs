using System.Globalization;
using System.Text;
using Engine;
using Platform.DevConsole;

namespace Nimbo;

/// <summary>
/// A named in-memory log for the on-screen viewer. Logging is active only while the basic
/// configuration's debug mode is on; otherwise every call except <see cref="Clear"/> does nothing.
/// Warning and error lines are stored inside rich-text colour tags. The static calls write to the
/// shared log "BasicLog". Safe from any thread: an SDK that completes on a worker thread logs
/// through it while the main thread does, so every log guards its lines and the shared log and
/// the list of shown logs are published atomically.
/// </summary>
public sealed class NimboDebug : IConsoleLog
{
    /// <summary>The folder, under the persistent data folder, that relative log file names go to.</summary>
    public const string OutputLogPath = "Assets/Local";

    public const string BasicLogName = "BasicLog";

    private const string WarningFormat = "<color=yellow>{0}</color>";
    private const string ErrorFormat = "<color=red>{0}</color>";
    private static readonly string lineSeparator = new('-', 57);
    private static readonly string pageSeparator = new('=', 57);
    private static readonly object gate = new();

    // replaced, never changed, so readers need no lock and no copy
    private static volatile NimboDebug[] shownLogs = [];
    private static volatile NimboDebug? basicLogObject;

    private readonly object sync = new();
    private readonly Queue<string> logs = new();
    private readonly Dictionary<string, string> keyLogs = [];
    private int version;

    static NimboDebug() => GameHost.RegisterStateReset(ResetState);

    /// <summary>
    /// Creates an empty log. When logging is active and <paramref name="isShowGUI"/> is true the log
    /// joins <see cref="ShownLogs"/>; a log created while logging is off never joins it.
    /// </summary>
    public NimboDebug(string logName, bool isShowGUI)
    {
        LogName = logName;
        if (!isShowGUI || !IsActiveLog) return;
        lock (gate) shownLogs = [.. shownLogs, this];
        // the viewer is a scene object: made on the main thread, which a worker's log waits for
        if (GameLoop.Current is not { } loop) return;
        if (loop.Context.IsMainThread)
        {
            LogViewer.CreateInstance();
            LogViewer.Instance!.Add(this);
        }
        else loop.Context.Post(static _ => LogViewer.CreateInstance(), null);
    }

    /// <summary>The shared log, created on first use (once, whichever thread asks first).</summary>
    public static NimboDebug BasicLogObject
    {
        get
        {
            var log = basicLogObject;
            if (log != null) return log;
            lock (gate) return basicLogObject ??= new NimboDebug(BasicLogName, true);
        }
    }

    /// <summary>Debug mode of the basic configuration, read anew on every call.</summary>
    public static bool IsActiveLog => BasicConfig.Required.IsDebugMode;

    /// <summary>Logs that asked to be shown on screen, in the order they were created.</summary>
    public static IReadOnlyList<NimboDebug> ShownLogs => shownLogs;

    /// <summary>Also writes every stored line to stderr as "[LogName] line" (the desktop's --log). A new host clears it.</summary>
    public static bool MirrorToStandardError { get; set; }

    public string LogName { get; }

    string IConsoleLog.Name => LogName;

    string IConsoleLog.Text => Output;

    /// <summary>Changes with every line added, key set and clear.</summary>
    public int Version => Volatile.Read(ref version);

    /// <summary>A copy of the lines in the order they were added; they are kept until <see cref="Clear"/>.</summary>
    public IReadOnlyCollection<string> Logs
    {
        get { lock (sync) return logs.ToArray(); }
    }

    /// <summary>A copy of the keyed status values; setting a key again replaces its value.</summary>
    public IReadOnlyDictionary<string, string> KeyLogs
    {
        get { lock (sync) return new Dictionary<string, string>(keyLogs); }
    }

    public string LogString
    {
        get { lock (sync) return string.Join("\n", logs); }
    }

    /// <summary>The page the viewer shows: the name, then the keyed values, then the lines.</summary>
    public string Output
    {
        get
        {
            var page = new StringBuilder("LogName: ").Append(LogName).Append('\n');
            lock (sync)
            {
                if (keyLogs.Count > 0)
                {
                    page.Append(pageSeparator).Append('\n');
                    foreach (var (key, value) in keyLogs) page.Append(key).Append(": ").Append(value).Append('\n');
                }
                if (logs.Count > 0) page.Append(pageSeparator).Append('\n').AppendJoin('\n', logs);
            }
            return page.ToString();
        }
    }

    public static void Log(object log)
    {
        if (IsActiveLog) BasicLogObject.AddLog(log);
    }

    public static void LogWarning(object log) => BasicLogObject.AddLogWarning(log);

    public static void LogError(object log) => BasicLogObject.AddLogError(log);

    public static void LogFormat(string format, params object[] logs) => BasicLogObject.AddLogFormat(format, logs);

    public static void LogWarningFormat(string format, params object[] logs) => BasicLogObject.AddLogWarningFormat(format, logs);

    public static void LogErrorFormat(string format, params object[] logs) => BasicLogObject.AddLogErrorFormat(format, logs);

    public static void LogKey(string key, object log) => BasicLogObject.AddKey(key, log);

    /// <summary>
    /// Writes the shared log's lines to a text file, appending when <paramref name="isAdditive"/>.
    /// A relative path is taken inside <see cref="OutputLogPath"/> under the persistent data folder.
    /// </summary>
    public static void WriteLogsToFile(string path, bool isAdditive)
    {
        if (!IsActiveLog) return;
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = Path.IsPathRooted(path) ? path : Path.Combine(Application.PersistentDataPath, OutputLogPath, path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(fullPath))!);
        var text = BasicLogObject.LogString + "\n";
        if (isAdditive) File.AppendAllText(fullPath, text);
        else File.WriteAllText(fullPath, text);
    }

    public void AddLog(object log)
    {
        if (IsActiveLog) Append(TextOf(log));
    }

    public void AddLogWarning(object log)
    {
        if (IsActiveLog) Append(Wrap(WarningFormat, TextOf(log)));
    }

    public void AddLogError(object log)
    {
        if (IsActiveLog) Append(Wrap(ErrorFormat, TextOf(log)));
    }

    public void AddLogFormat(string format, params object[] logs)
    {
        if (IsActiveLog) Append(Format(format, logs));
    }

    public void AddLogWarningFormat(string format, params object[] logs)
    {
        if (IsActiveLog) Append(Wrap(WarningFormat, Format(format, logs)));
    }

    public void AddLogErrorFormat(string format, params object[] logs)
    {
        if (IsActiveLog) Append(Wrap(ErrorFormat, Format(format, logs)));
    }

    public void AddKey(string key, object log)
    {
        if (!IsActiveLog) return;
        ArgumentNullException.ThrowIfNull(key);
        var text = TextOf(log);
        lock (sync) keyLogs[key] = text;
        Interlocked.Increment(ref version);
    }

    /// <summary>Adds a separator line of 57 hyphens.</summary>
    public void AddLine()
    {
        if (IsActiveLog) Append(lineSeparator);
    }

    /// <summary>Empties the lines and the keyed values, also outside debug mode.</summary>
    public void Clear()
    {
        lock (sync)
        {
            logs.Clear();
            keyLogs.Clear();
        }
        Interlocked.Increment(ref version);
    }

    private void Append(string line)
    {
        lock (sync) logs.Enqueue(line);
        Interlocked.Increment(ref version);
        if (MirrorToStandardError) Console.Error.WriteLine($"[{LogName}] {line}");
    }

    private static string TextOf(object log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return Convert.ToString(log, CultureInfo.InvariantCulture) ?? "";
    }

    private static string Format(string format, object[] logs)
    {
        ArgumentNullException.ThrowIfNull(format);
        return string.Format(CultureInfo.InvariantCulture, format, logs);
    }

    private static string Wrap(string colourFormat, string text) => string.Format(CultureInfo.InvariantCulture, colourFormat, text);

    private static void ResetState()
    {
        lock (gate)
        {
            basicLogObject = null;
            shownLogs = [];
        }
        MirrorToStandardError = false;
    }
}
