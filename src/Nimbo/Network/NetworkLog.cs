using System.Globalization;
using System.Text;
using Engine;

namespace Nimbo.Network;

/// <summary>
/// One in-memory log per executed API command, for developer screens. Every text is masked before
/// it is stored: keys, session ids and passwords registered with <see cref="AddSecret"/> never
/// reach a log, in debug mode neither. Main thread only.
/// </summary>
public static class NetworkLog
{
    /// <summary>What a secret reads as in a log.</summary>
    public const string Mask = "********";

    private static readonly List<NimboDebug> debugList = [];
    private static readonly HashSet<string> secrets = new(StringComparer.Ordinal);
    private static NimboDebug? current;

    static NetworkLog() => GameHost.RegisterStateReset(static () =>
    {
        Clear();
        secrets.Clear();
    });

    /// <summary>The names of all logs, oldest first; a name repeats when a command ran more than once.</summary>
    public static IReadOnlyList<string> LogIndexes => debugList.ConvertAll(static log => log.LogName);

    /// <summary>Every log's page, each followed by a line break.</summary>
    public static string Output
    {
        get
        {
            var text = new StringBuilder();
            foreach (var log in debugList) text.Append(log.Output).Append('\n');
            return text.ToString();
        }
    }

    /// <summary>Starts the log of a command, named after its endpoint (<paramref name="apiName"/>); it is not shown on the log viewer.</summary>
    public static void Start(string apiName)
    {
        ArgumentNullException.ThrowIfNull(apiName);
        current = new NimboDebug(apiName, isShowGUI: false);
        debugList.Add(current);
    }

    /// <summary>Registers a text that must never appear in a log (empty texts are ignored).</summary>
    public static void AddSecret(string? secret)
    {
        if (!string.IsNullOrEmpty(secret)) secrets.Add(secret);
    }

    public static void Add(object log) => current?.AddLog(MaskSecrets(Text(log)));

    public static void Format(string format, params object[] logs)
    {
        ArgumentNullException.ThrowIfNull(format);
        current?.AddLog(MaskSecrets(string.Format(CultureInfo.InvariantCulture, format, logs)));
    }

    /// <summary>Adds the separator line.</summary>
    public static void AddLine() => current?.AddLine();

    /// <summary>Adds an error line (in the red colour tag).</summary>
    public static void Error(object log) => current?.AddLogError(MaskSecrets(Text(log)));

    /// <summary>The lines of the first log named <paramref name="logName"/>, or the empty text.</summary>
    public static string GetLog(string logName)
    {
        var log = debugList.Find(l => l.LogName == logName);
        return log == null ? "" : string.Join("\n", log.Logs);
    }

    /// <summary>Forgets every log; appending does nothing until the next <see cref="Start"/>.</summary>
    public static void Clear()
    {
        debugList.Clear();
        current = null;
    }

    /// <summary>
    /// Writes <see cref="Output"/> (masked like every line) to the file at <paramref name="path"/>:
    /// after what it holds when <paramref name="isAdditive"/>, otherwise in its place. A file that
    /// cannot be written is said on the engine's console; the game goes on.
    /// </summary>
    public static void WriteLogsToFile(string path, bool isAdditive)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (isAdditive) File.AppendAllText(path, Output);
            else File.WriteAllText(path, Output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Debug.LogError($"The network logs could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>The text with every registered secret replaced by <see cref="Mask"/>.</summary>
    public static string MaskSecrets(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var secret in secrets)
            if (text.Contains(secret, StringComparison.Ordinal)) text = text.Replace(secret, Mask, StringComparison.Ordinal);
        return text;
    }

    private static string Text(object log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return Convert.ToString(log, CultureInfo.InvariantCulture) ?? "";
    }
}
