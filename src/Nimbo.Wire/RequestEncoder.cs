using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Nimbo.Network;

/// <summary>
/// Operations that chain request encoders the way <see cref="HttpData"/> chains data, and the two
/// body transforms of the standard pipeline: encryption (AES-CBC under the first 32 characters of
/// the shared key, Base64 of IV and cipher text) and gzip compression.
/// </summary>
public static class RequestEncoder
{
    /// <summary>Characters of the shared key that form the AES key.</summary>
    public const int AesKeyLength = 32;

    /// <summary>A gzip member of no data: header, an empty final deflate block, CRC-32 0 and length 0.</summary>
    private static ReadOnlySpan<byte> EmptyGZip => [0x1F, 0x8B, 8, 0, 0, 0, 0, 0, 0, 0xFF, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    public const string AcceptEncodingHeader = "Accept-Encoding";
    public const string GZipEncoding = "gzip";

    /// <summary>
    /// The standard pipeline for one shared key: JSON, encryption, gzip (with "Accept-Encoding"),
    /// a caching view so that the hash covers the very body that is sent (each encryption draws a
    /// new IV), the "hash" header, and a last caching view so the caller reads stable values.
    /// </summary>
    public static IRequestEncoder<T> BuildStandard<T>(string sharedKey)
        where T : class =>
        BuildStandard<T>(sharedKey, AesProfile.NewIV);

    internal static IRequestEncoder<T> BuildStandard<T>(string sharedKey, Func<byte[]> nextIV)
        where T : class
    {
        IRequestEncoder<T> encoder = new JsonEncoder<T>();
        encoder = Select(encoder, CreateEncryptor(sharedKey, nextIV));
        encoder = SelectAndAddHeader(encoder, CompressByGZip, AcceptEncodingHeader, GZipEncoding);
        encoder = Share(encoder);
        encoder = AddHash(encoder, sharedKey);
        return Share(encoder);
    }

    public static IRequestEncoder<T> Create<T>(Func<T, IHttpData> encode)
    {
        ArgumentNullException.ThrowIfNull(encode);
        return new AnonymousRequestEncoder<T>(encode);
    }

    public static IRequestEncoder<T> AddHeader<T>(IRequestEncoder<T> encoder, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(encoder);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        return new AnonymousRequestEncoder<T>(request => HttpData.AddHeader(encoder.Encode(request), key, value));
    }

    public static IRequestEncoder<T> SelectAndAddHeader<T>(IRequestEncoder<T> encoder, Func<byte[], byte[]> converter, string key, string value)
    {
        ArgumentNullException.ThrowIfNull(encoder);
        ArgumentNullException.ThrowIfNull(converter);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        return new AnonymousRequestEncoder<T>(request => HttpData.SelectAndAddHeader(encoder.Encode(request), converter, key, value));
    }

    public static IRequestEncoder<T> Select<T>(IRequestEncoder<T> encoder, Func<byte[], byte[]> converter)
    {
        ArgumentNullException.ThrowIfNull(encoder);
        ArgumentNullException.ThrowIfNull(converter);
        return new AnonymousRequestEncoder<T>(request => HttpData.Select(encoder.Encode(request), converter));
    }

    public static IRequestEncoder<T> Select<T>(IRequestEncoder<T> encoder, Func<IHttpData, IHttpData> converter)
    {
        ArgumentNullException.ThrowIfNull(encoder);
        ArgumentNullException.ThrowIfNull(converter);
        return new AnonymousRequestEncoder<T>(request => converter(encoder.Encode(request)));
    }

    public static IRequestEncoder<T> Share<T>(IRequestEncoder<T> encoder)
    {
        ArgumentNullException.ThrowIfNull(encoder);
        return new AnonymousRequestEncoder<T>(request => HttpData.Share(encoder.Encode(request)));
    }

    public static IRequestEncoder<T> AddHash<T>(IRequestEncoder<T> encoder, string sharedKey) =>
        Select(encoder, data => HttpData.AddHash(data, sharedKey));

    public static IRequestEncoder<T> AddContentLength<T>(IRequestEncoder<T> encoder) =>
        Select(encoder, HttpData.AddContentLength);

    /// <summary>
    /// The body converter that encrypts under <paramref name="sharedKey"/> with a fresh IV each
    /// time and returns the UTF-8 bytes of Base64(IV ‖ cipher text). A key shorter than 32
    /// characters, or with other than ASCII among its first 32, fails with
    /// <see cref="ClientErrorType.FailedEncrypt"/>.
    /// </summary>
    public static Func<byte[], byte[]> CreateEncryptor(string sharedKey) =>
        CreateEncryptor(sharedKey, AesProfile.NewIV);

    /// <summary>The encryptor with the IVs drawn from <paramref name="nextIV"/> (tests fix them).</summary>
    internal static Func<byte[], byte[]> CreateEncryptor(string sharedKey, Func<byte[]> nextIV) => before =>
    {
        try
        {
            var key = AesKeyOf(sharedKey);
            var iv = nextIV();
            var cipher = AesProfile.Encrypt(before, key, iv);
            var sealedBytes = new byte[iv.Length + cipher.Length];
            iv.CopyTo(sealedBytes, 0);
            cipher.CopyTo(sealedBytes, iv.Length);
            return Encoding.ASCII.GetBytes(Convert.ToBase64String(sealedBytes));
        }
        catch (Exception e) when (e is not NetworkException)
        {
            throw new NetworkException(ClientErrorType.FailedEncrypt, e);
        }
    };

    /// <summary>The gzip stream (RFC 1952) of <paramref name="before"/>, trailer included.</summary>
    public static byte[] CompressByGZip(byte[] before)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(before);
            // the platform's compressor writes nothing at all for no input, not even a header
            if (before.Length == 0) return [.. EmptyGZip];
            using var buffer = new MemoryStream(before.Length / 2 + 64);
            using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(before);
            return buffer.ToArray();
        }
        catch (Exception e)
        {
            throw new NetworkException(ClientErrorType.FailedCompress, e);
        }
    }

    /// <summary>
    /// The AES key: the first 32 characters of the shared key, which must all be ASCII so that
    /// they are 32 bytes (AES-256). Throws <see cref="CryptographicException"/> otherwise.
    /// </summary>
    internal static byte[] AesKeyOf(string sharedKey)
    {
        ArgumentNullException.ThrowIfNull(sharedKey);
        if (sharedKey.Length < AesKeyLength)
            throw new CryptographicException($"The shared key has {sharedKey.Length} characters; at least {AesKeyLength} are needed.");
        var key = sharedKey[..AesKeyLength];
        if (!Ascii.IsValid(key)) throw new CryptographicException($"The first {AesKeyLength} characters of the shared key must be ASCII.");
        return Encoding.ASCII.GetBytes(key);
    }
}
