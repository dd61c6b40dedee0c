using Engine;

namespace Platform.Services;

/// <summary>
/// The system's opener of addresses. Only http and https addresses are opened (on the desktop:
/// recorded and logged, as the phone would hand them to a browser); anything else is refused
/// with a log line, so a crafted address cannot start a program or read a file.
/// </summary>
public static class SystemOpener
{
    public const string ServiceName = "SystemOpener";

    /// <summary>The addresses opened so far in this run.</summary>
    public static IReadOnlyList<Uri> Opened => opened;

    private static readonly List<Uri> opened = [];

    /// <summary>Opens <paramref name="address"/> when it is an absolute http or https address; returns whether it did.</summary>
    public static bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"{ServiceName}: refused to open \"{Shorten(address)}\": only http and https addresses are opened.");
            return false;
        }
        opened.Add(uri);
        ServiceLog.Record(ServiceName, "open_url", new Dictionary<string, object?> { ["url"] = uri.AbsoluteUri });
        Debug.Log($"{ServiceName}: open {uri.AbsoluteUri}");
        return true;
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";

    public static void Reset() => opened.Clear();
}
