using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace ApiServer;

/// <summary>
/// The answer to one request body, kept in the store for a few minutes so that the same bytes
/// again (a retry whose answer was lost, or a replay) get the same answer. The store sees only a
/// digest of the body as the key and the answer sealed (AES-GCM) under a second digest of it, so
/// the passwords and session keys in kept answers are of no use without the request itself,
/// which is never kept.
/// </summary>
internal sealed class ReplyCache
{
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private readonly byte[] sealingKey;

    public ReplyCache(string path, byte[] body)
    {
        Key = Digest("reply key", path, body);
        sealingKey = Digest("reply seal", path, body);
    }

    /// <summary>What the store files the answer under.</summary>
    public byte[] Key { get; }

    public byte[] Seal(JsonObject answer)
    {
        var plain = Encoding.UTF8.GetBytes(answer.ToJsonString());
        var sealedAnswer = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = sealedAnswer.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(sealingKey, TagBytes);
        aes.Encrypt(nonce, plain, sealedAnswer.AsSpan(NonceBytes + TagBytes), sealedAnswer.AsSpan(NonceBytes, TagBytes));
        return sealedAnswer;
    }

    public JsonObject Open(byte[] sealedAnswer)
    {
        var plain = new byte[sealedAnswer.Length - NonceBytes - TagBytes];
        using var aes = new AesGcm(sealingKey, TagBytes);
        aes.Decrypt(sealedAnswer.AsSpan(0, NonceBytes), sealedAnswer.AsSpan(NonceBytes + TagBytes), sealedAnswer.AsSpan(NonceBytes, TagBytes), plain);
        return (JsonObject)JsonNode.Parse(plain)!;
    }

    private static byte[] Digest(string purpose, string path, byte[] body) =>
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(purpose + " " + path), body);
}
