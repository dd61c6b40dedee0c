using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Nimbo.Network;

/// <summary>
/// Operations that derive one <see cref="IHttpData"/> from another. Derived data is lazy: it
/// recomputes from its source on every call, except <see cref="Share"/>, which computes once.
/// Header-adding operations insert into the map the source returns, so below a
/// <see cref="Share"/> the pair lands in the cached map. Every derived data logs as its source.
/// </summary>
public static class HttpData
{
    /// <summary>The request header that holds the body's HMAC.</summary>
    public const string HashHeader = "hash";

    /// <summary>The request header that holds the session id.</summary>
    public const string SessionIdHeader = "sid";

    public const string ContentTypeHeader = "Content-Type";
    public const string JsonContentType = "application/json";

    public static IHttpData Create(Func<byte[]> getData, Func<Dictionary<string, string>> getHeaders, Func<string>? toString) =>
        new AnonymousHttpData(getData, getHeaders, toString);

    public static IHttpData AddHeader(IHttpData reqData, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(reqData);
        return new AnonymousHttpData(reqData.GetBody, () => WithHeader(reqData.GetHeaders(), key, value), () => TextOf(reqData));
    }

    public static IHttpData SelectAndAddHeader(IHttpData reqData, Func<byte[], byte[]> converter, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(reqData);
        ArgumentNullException.ThrowIfNull(converter);
        return new AnonymousHttpData(() => converter(reqData.GetBody()), () => WithHeader(reqData.GetHeaders(), key, value), () => TextOf(reqData));
    }

    public static IHttpData Select(IHttpData reqData, Func<byte[], byte[]> converter)
    {
        ArgumentNullException.ThrowIfNull(reqData);
        ArgumentNullException.ThrowIfNull(converter);
        return new AnonymousHttpData(() => converter(reqData.GetBody()), reqData.GetHeaders, () => TextOf(reqData));
    }

    public static IHttpData Share(IHttpData reqData)
    {
        ArgumentNullException.ThrowIfNull(reqData);
        return new SharedHttpData(reqData);
    }

    /// <summary>
    /// Adds the "hash" header: HMAC-SHA256 of the body, keyed with the UTF-8 bytes of the whole
    /// <paramref name="sharedKey"/>, as 64 lowercase hexadecimal digits. Reads the body now.
    /// </summary>
    public static IHttpData AddHash(IHttpData req, string sharedKey)
    {
        ArgumentNullException.ThrowIfNull(req);
        var body = req.GetBody();
        string digest;
        try
        {
            digest = ComputeHash(body, sharedKey);
        }
        catch (Exception e) when (e is not NetworkException)
        {
            throw new NetworkException(ClientErrorType.CreateHash, e);
        }
        return AddHeader(req, HashHeader, digest);
    }

    /// <summary>Adds "Content-Length" of the body as it is now; the standard pipeline leaves the length to the HTTP layer.</summary>
    public static IHttpData AddContentLength(IHttpData reqData)
    {
        ArgumentNullException.ThrowIfNull(reqData);
        return AddHeader(reqData, "Content-Length", reqData.GetBody().Length.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>HMAC-SHA256 of <paramref name="body"/> keyed with the UTF-8 bytes of <paramref name="sharedKey"/>, in lowercase hexadecimal.</summary>
    public static string ComputeHash(ReadOnlySpan<byte> body, string sharedKey)
    {
        ArgumentNullException.ThrowIfNull(sharedKey);
        Span<byte> digest = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(sharedKey), body, digest);
        return Convert.ToHexStringLower(digest);
    }

    private static string TextOf(IHttpData data) => data.ToString() ?? "";

    private static Dictionary<string, string> WithHeader(Dictionary<string, string> headers, string key, string value)
    {
        headers.Add(key, value);
        return headers;
    }
}
