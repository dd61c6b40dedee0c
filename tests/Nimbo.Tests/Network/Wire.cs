using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Nimbo.Network;

namespace Nimbo.Tests.Network;

/// <summary>Keys and a response sealer written with the standard library alone, as a server would.</summary>
internal static class Wire
{
    /// <summary>32 ASCII characters: the AES-256 key of <see cref="SharedKey"/>.</summary>
    public const string AesKey = "0123456789abcdefghijklmnopqrstuv";

    /// <summary>Longer than 32 characters: the HMAC uses all of it, AES its first 32.</summary>
    public const string SharedKey = AesKey + "-and-more";

    public const string ResponseJson = """{"timestamp":1700000000,"message":"fine","data":{"sessionid":"s-1","shared_key":"k","uid":"u","pwd":"p","url_update":""}}""";

    public static byte[] Gzip(byte[] data)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(data);
        return buffer.ToArray();
    }

    public static byte[] Gunzip(byte[] data)
    {
        using var gzip = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
        using var output = new MemoryStream();
        gzip.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>Base64 text of a fresh IV and the AES-CBC/PKCS#7 cipher text of <paramref name="plain"/>.</summary>
    public static byte[] SealText(byte[] plain, string key = SharedKey)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key[..32]);
        var iv = RandomNumberGenerator.GetBytes(16);
        return Encoding.ASCII.GetBytes(Convert.ToBase64String([.. iv, .. aes.EncryptCbc(plain, iv, PaddingMode.PKCS7)]));
    }

    public static string Hmac(byte[] body, string key = SharedKey) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), body));

    public static byte[] SealBody(string json, string key = SharedKey) => Gzip(SealText(Encoding.UTF8.GetBytes(json), key));

    /// <summary>A response as received: the body with its result and hash headers.</summary>
    public static IHttpData Response(byte[] body, string result = "0", string key = SharedKey, string hashName = "VURAZOHASH") =>
        new SimpleHttpData(body, new Dictionary<string, string> { ["VURAZO_RESULT"] = result, [hashName] = Hmac(body, key) }, null);
}
