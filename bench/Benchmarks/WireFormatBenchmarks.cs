/*
 * Compares the API client's encoder and decoder with the same cryptographic steps written by hand.
 * Setup builds one payload, encodes it once and keeps its text and sealed body, so EncodeRequest
 * and RawSeal seal the same content, and DecodeResponse and RawOpen open the same bytes.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Nimbo.Network;

namespace Benchmarks;

/// <summary>
/// The API client's request encoding and response decoding of a 1 KB and a 64 KB body, set
/// against the bare AES-CBC, gzip and HMAC of the same bytes, so the pipeline's own cost shows.
/// </summary>
[MemoryDiagnoser]
public class WireFormatBenchmarks
{
    private const string SharedKey = "0123456789abcdefghijklmnopqrstuv-bench";

    /// <summary>
    /// AES takes the first 32 characters, a 256-bit key, while the HMAC key below uses the whole
    /// string.
    /// </summary>
    private readonly byte[] aesKey = Encoding.ASCII.GetBytes(SharedKey[..32]);
    private readonly byte[] hmacKey = Encoding.UTF8.GetBytes(SharedKey);
    private IRequestEncoder<Payload> encoder = null!;
    private IResponseDecoder decoder = null!;
    private Payload payload = null!;
    private byte[] json = null!;
    private IHttpData response = null!;
    private byte[] responseBody = null!;

    [Params(1024, 65536)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // text that compresses about as well as real JSON does: words from a small vocabulary
        var random = new Random(7);
        string[] words = ["stage", "clear", "metal", "slime", "wall", "glass", "grill", "water", "goal", "item"];
        // Filled until it has at least Size - 16 characters; a word and its space add at most 6,
        // so for 1024 it ends between 1008 and 1013.
        var text = new StringBuilder();
        while (text.Length < Size - 16) text.Append(words[random.Next(words.Length)]).Append(' ');
        payload = new Payload { text = text.ToString() };
        encoder = RequestEncoder.BuildStandard<Payload>(SharedKey);
        decoder = NetworkManager.BuildDecoder(new NetworkActivity(SharedKey));
        var sealedRequest = encoder.Encode(payload);
        json = Encoding.UTF8.GetBytes(sealedRequest.ToString()!);
        responseBody = sealedRequest.GetBody();
        // The decoder is given the encoder's own body, with the request's hash under the header
        // name used here, so both must share SharedKey.
        response = new SimpleHttpData(responseBody, new() { ["VURAZOHASH"] = sealedRequest.GetHeaders()["hash"] }, null);
    }

    [Benchmark]
    public byte[] EncodeRequest()
    {
        var data = encoder.Encode(payload);
        _ = data.GetHeaders();
        return data.GetBody();
    }

    [Benchmark]
    public byte[] RawSeal()
    {
        using var aes = Aes.Create();
        aes.Key = aesKey;
        var iv = RandomNumberGenerator.GetBytes(16);
        // The IV goes in front of the ciphertext so that RawOpen can find it. A json of 1008 bytes
        // pads to 1024, is 1040 with the IV and becomes 1388 Base64 characters.
        var text = Encoding.ASCII.GetBytes(Convert.ToBase64String([.. iv, .. aes.EncryptCbc(json, iv)]));
        using var buffer = new MemoryStream();
        // Closed before the buffer is read, because gzip writes its last block and trailer only
        // then.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(text);
        var body = buffer.ToArray();
        _ = Convert.ToHexStringLower(HMACSHA256.HashData(hmacKey, body));
        return body;
    }

    [Benchmark]
    public Payload? DecodeResponse() => decoder.Decode(response).Get<Payload>();

    [Benchmark]
    public byte[] RawOpen()
    {
        _ = CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(hmacKey, responseBody), HMACSHA256.HashData(hmacKey, responseBody));
        using var gzip = new GZipStream(new MemoryStream(responseBody), CompressionMode.Decompress);
        using var text = new MemoryStream();
        gzip.CopyTo(text);
        // GetBuffer saves a copy but can be longer than what was written, hence the explicit
        // length.
        var sealedBytes = Convert.FromBase64String(Encoding.ASCII.GetString(text.GetBuffer(), 0, (int)text.Length));
        using var aes = Aes.Create();
        aes.Key = aesKey;
        // The first 16 bytes are the IV and the rest is ciphertext, so this works only while the
        // encoder's body has the layout that RawSeal builds.
        return aes.DecryptCbc(sealedBytes.AsSpan(16), sealedBytes[..16]);
    }

    public sealed class Payload
    {
        public string text = "";
    }
}
