using System.Net;

namespace Engine.Networking;

/// <summary>
/// The one HTTP client of the process. Decompression is off so bodies arrive byte for byte
/// (bundles and signed bodies are hashed as sent); each request applies its own time-out.
/// </summary>
internal static class HttpTransport
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
