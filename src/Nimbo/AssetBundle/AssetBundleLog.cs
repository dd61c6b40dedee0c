using System.Globalization;
using Engine;

namespace Nimbo.AssetBundle;

/// <summary>The asset bundle system's in-memory log, shown in the log viewer in debug mode.</summary>
public static class AssetBundleLog
{
    private static NimboDebug? debug;

    static AssetBundleLog() => GameHost.RegisterStateReset(Clear);

    /// <summary>The log object, created on first use.</summary>
    public static NimboDebug Debug => debug ??= new NimboDebug(typeof(AssetBundleLog).FullName!, true);

    /// <summary>The log's lines, or the empty string when there is no log.</summary>
    public static string Output => debug?.LogString ?? "";

    public static void Add(object log) => Debug.AddLog(log);

    public static void Succeeded(string assetBundleName, string? assetName, bool isAlreadyLoaded)
    {
        if (assetName != null)
            Format(isAlreadyLoaded ? "Load Cached: {0} - {1}" : "Load Succeeded: {0} - {1}", assetBundleName, assetName);
        else
            Format(isAlreadyLoaded ? "Load cached: {0}" : "Load Succeeded: {0}", assetBundleName);
    }

    public static void Error(string error, string assetBundleName, string? assetName = null) =>
        Error(assetName != null
            ? string.Format(CultureInfo.InvariantCulture, "{0}: {1} - {2}", error, assetBundleName, assetName)
            : string.Format(CultureInfo.InvariantCulture, "{0}: {1}", error, assetBundleName));

    public static void Error(object log) =>
        Debug.AddLog(string.Format(CultureInfo.InvariantCulture, "<color=red>{0}</color>", log));

    public static void Format(string format, params object[] args) => Debug.AddLogFormat(format, args);

    public static void AddLine() => Debug.AddLine();

    public static void LogKey(string key, object value) => Debug.AddKey(key, value);

    /// <summary>Forgets the log object; the next entry creates a new one.</summary>
    public static void Clear() => debug = null;
}
