using System.Security.Cryptography;
using System.Text;

namespace Nimbo.Network;

/// <summary>
/// Operations that build and compose response decoders, and the checks and transforms of the
/// standard pipeline: the hash check over the body exactly as received, gunzip and decryption.
/// Each failure is a <see cref="NetworkException"/> of its own <see cref="ClientErrorType"/>.
/// </summary>
public static class ResponseDecorder
{
    /// <summary>The response header that holds the body's hash.</summary>
    public const string HashHeader = "VURAZOHASH";

    /// <summary>The response header that holds the result code (0 for a success, else the server's error id).</summary>
    public const string ResultHeader = "VURAZO_RESULT";

    /// <summary>
    /// The most bytes one body may inflate to unless its reader sets another cap. The API's bodies
    /// are kilobytes; without a cap a body of one megabyte could inflate to a gigabyte.
    /// </summary>
    public const int DefaultMaxInflatedBytes = 16 << 20;

    /// <summary>A decoder of the standard pipeline under one fixed shared key.</summary>
    public static IResponseDecoder BuildStandard(string sharedKey, int maxInflatedBytes = DefaultMaxInflatedBytes) =>
        ComposeRight(new JsonDecoder(), data => OpenStandard(data, sharedKey, maxInflatedBytes));

    /// <summary>
    /// The standard pipeline's data stages under <paramref name="sharedKey"/>: the hash check (at
    /// once), then gunzip (to at most <paramref name="maxInflatedBytes"/>) and decryption (when the
    /// body is read).
    /// </summary>
    public static IHttpData OpenStandard(IHttpData data, string sharedKey, int maxInflatedBytes = DefaultMaxInflatedBytes)
    {
        var checkedData = CheckHashSHA256(data, sharedKey);
        var unzipped = HttpData.Select(checkedData, body => DecompressedByGZip(body, maxInflatedBytes));
        return HttpData.Select(unzipped, body => Decrypt(body, sharedKey));
    }

    public static IResponseDecoder Create(Func<IHttpData, Type, object?> decoder, Func<IHttpData, string>? toString) =>
        new AnonymousResponseDecoder(decoder, toString);

    /// <summary>A decoder that applies <paramref name="convertor"/> to the data before <paramref name="src"/> decodes it.</summary>
    public static IResponseDecoder ComposeRight(IResponseDecoder src, Func<IHttpData, IHttpData> convertor) =>
        new ComposeRightResponseDecoder(convertor, src);

    public static IResponseDecoder ComposeRightBody(IResponseDecoder src, Func<byte[], byte[]> convertor) =>
        new ComposeRightBodyResponseDecoder(convertor, src);

    public static IResponseDecoder AddCheckingHashSHA256(IResponseDecoder src, string sharedKey) =>
        ComposeRight(src, d => CheckHashSHA256(d, sharedKey));

    /// <summary>Runs <paramref name="action"/> on the data before decoding, for side effects such as logging.</summary>
    public static IResponseDecoder Do(IResponseDecoder src, Action<IHttpData> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return ComposeRight(src, d =>
        {
            action(d);
            return d;
        });
    }

    /// <summary>
    /// <paramref name="src"/> itself when its "VURAZOHASH" header (name in any letter case) holds
    /// exactly the lowercase hexadecimal HMAC-SHA256 of its body under the whole shared key;
    /// otherwise <see cref="ClientErrorType.InvalidResponseHash"/>. The comparison takes the same
    /// time wherever the texts differ.
    /// </summary>
    public static IHttpData CheckHashSHA256(IHttpData src, string sharedKey)
    {
        ArgumentNullException.ThrowIfNull(src);
        string expected;
        string? received;
        try
        {
            received = HeaderValue(src.GetHeaders(), HashHeader);
            if (received == null) throw new NetworkException(ClientErrorType.InvalidResponseHash);
            expected = HttpData.ComputeHash(src.GetBody(), sharedKey);
        }
        catch (Exception e) when (e is not NetworkException)
        {
            throw new NetworkException(ClientErrorType.InvalidResponseHash, e);
        }
        if (CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(received), Encoding.ASCII.GetBytes(expected))) return src;
        WireLog.HashConflict?.Invoke($"Conflicted Hash: [Server] != [Client]\n{received}!={expected}");
        throw new NetworkException(ClientErrorType.InvalidResponseHash);
    }

    /// <summary>The data of the gzip stream's first member, to at most <see cref="DefaultMaxInflatedBytes"/>.</summary>
    public static byte[] DecompressedByGZip(byte[] buffer) => DecompressedByGZip(buffer, DefaultMaxInflatedBytes);

    /// <summary>
    /// The data of the gzip stream's first member; anything but a whole, sound member, or data of
    /// more than <paramref name="maxBytes"/> (reading stops there), is <see cref="ClientErrorType.FailedDecompress"/>.
    /// </summary>
    public static byte[] DecompressedByGZip(byte[] buffer, int maxBytes)
    {
        try
        {
            return GZipMember.Decompress(buffer, maxBytes);
        }
        catch (Exception e)
        {
            throw new NetworkException(ClientErrorType.FailedDecompress, e);
        }
    }

    /// <summary>
    /// The plaintext of a body holding the Base64 text (strict: standard alphabet with padding, no
    /// white space) of a 16-byte IV and AES-CBC cipher text with PKCS#7 padding, under the first 32
    /// characters of the shared key. Every failure is <see cref="ClientErrorType.FailedDecrypt"/>.
    /// </summary>
    public static byte[] Decrypt(byte[] before, string sharedKey)
    {
        try
        {
            var sealedBytes = StrictBase64(before);
            if (sealedBytes.Length <= AesProfile.IVLength)
                throw new CryptographicException($"The body holds {sealedBytes.Length} bytes; an IV of {AesProfile.IVLength} and cipher text are needed.");
            var key = RequestEncoder.AesKeyOf(sharedKey);
            return AesProfile.Decrypt(sealedBytes.AsSpan(AesProfile.IVLength), key, sealedBytes.AsSpan(0, AesProfile.IVLength));
        }
        catch (Exception e)
        {
            throw new NetworkException(ClientErrorType.FailedDecrypt, e);
        }
    }

    /// <summary>The value of a header, its name matched without regard to ASCII letter case.</summary>
    internal static string? HeaderValue(Dictionary<string, string> headers, string name)
    {
        ArgumentNullException.ThrowIfNull(headers);
        if (headers.TryGetValue(name, out var value)) return value;
        foreach (var (key, v) in headers)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    internal static byte[] StrictBase64(byte[] text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // the platform's decoder skips white space; the wire format has none
        foreach (var b in text)
            if (!(b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z' or >= (byte)'0' and <= (byte)'9' or (byte)'+' or (byte)'/' or (byte)'='))
                throw new FormatException("The body is not Base64 text.");
        return Convert.FromBase64String(Encoding.ASCII.GetString(text));
    }
}
