using Engine;

namespace Platform.Services;

/// <summary>The system share sheet: the desktop shows what would be shared in the log and the call record.</summary>
public static class ShareSheet
{
    public const string ServiceName = "ShareSheet";

    public static string? LastShared { get; private set; }

    public static void Share(string text, string? url = null)
    {
        LastShared = url == null ? text : $"{text} {url}";
        ServiceLog.Record(ServiceName, "share", new Dictionary<string, object?> { ["text"] = text, ["url"] = url });
        Debug.Log($"{ServiceName}: share \"{LastShared}\"");
    }

    public static void Reset() => LastShared = null;
}
