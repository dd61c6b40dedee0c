using Engine.Networking;

namespace Nimbo.Network;

/// <summary>The engine's side of <see cref="HttpData"/>: data read from a completed web request.</summary>
public static class LegacyWebHttpData
{
    extension(HttpData)
    {
        /// <summary>
        /// The body and headers of a completed web request, read from it on every call; header names
        /// are matched without regard to letter case. It has no text of its own.
        /// </summary>
        public static IHttpData FromLegacyWeb(WebRequest response)
        {
            ArgumentNullException.ThrowIfNull(response);
            return new AnonymousHttpData(
                () => response.Bytes ?? [],
                () => new Dictionary<string, string>(response.ResponseHeaders, StringComparer.OrdinalIgnoreCase),
                null);
        }
    }
}
