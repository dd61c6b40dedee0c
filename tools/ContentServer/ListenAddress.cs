using System.Net;

namespace ContentServer;

/// <summary>
/// Checks the address the server is told to listen on. Only absolute http or https addresses with
/// an IP address or "localhost" as host pass: the web server would take any other host name as
/// "every interface" and quietly serve the folder to the whole network.
/// </summary>
public static class ListenAddress
{
    /// <summary>Why <paramref name="url"/> cannot be listened on, or null when it can.</summary>
    public static string? Problem(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return $"--url {url} is not an http or https address with a port from 0 to 65535";
        if (uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.UserInfo.Length > 0)
            return $"--url {url} must be scheme, host and port only";
        if (uri.Host == "localhost") return null;
        if (!IPAddress.TryParse(uri.Host.Trim('[', ']'), out _))
            return $"--url {url}: the host must be an IP address (such as 127.0.0.1, or 0.0.0.0 for every interface) or localhost";
        return null;
    }
}
