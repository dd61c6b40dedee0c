using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nimbo.Network;

namespace ApiServer;

/// <summary>
/// The server side of the wire format, built from the client's own encoders and decoders: a
/// request's hash checked over its raw bytes, then gunzip, decryption and JSON; an answer sealed,
/// compressed and hashed with the key the request used.
/// </summary>
internal static class ServerWire
{
    /// <summary>
    /// The JSON object of a request body; <see cref="ApiFailure"/> for a wrong hash or an unreadable
    /// body, one that inflates past <paramref name="maxInflatedBytes"/> among them (reading stops there).
    /// </summary>
    public static JsonObject Open(byte[] body, string? hash, string sharedKey, int maxInflatedBytes)
    {
        var expected = Encoding.ASCII.GetBytes(HttpData.ComputeHash(body, sharedKey));
        if (hash == null || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(hash), expected))
            throw new ApiFailure(ResultIds.WrongHash, "The request's hash does not match its body.");
        try
        {
            var plain = ResponseDecorder.Decrypt(ResponseDecorder.DecompressedByGZip(body, maxInflatedBytes), sharedKey);
            return JsonNode.Parse(plain) as JsonObject ?? throw new JsonException("The request is not a JSON object.");
        }
        catch (Exception e) when (e is NetworkException or JsonException)
        {
            // the gzip reader's own reason (cut short, a wrong CRC, too large) says what to mend; it never quotes the body
            var reason = e is NetworkException { ClientErrorType: ClientErrorType.FailedDecompress, InnerException: { } cause } ? " " + cause.Message : "";
            throw new ApiFailure(ResultIds.UnreadableBody, "The request body cannot be read: it must be gzip of the Base64 of an IV and AES cipher text of a JSON object." + reason);
        }
    }

    /// <summary>The sealed answer body and its hash.</summary>
    public static (byte[] Body, string Hash) Seal(JsonObject answer, string sharedKey)
    {
        var sealedData = RequestEncoder.BuildStandard<JsonObject>(sharedKey).Encode(answer);
        return (sealedData.GetBody(), sealedData.GetHeaders()[HttpData.HashHeader]);
    }
}
