/*
 * Runs responses through the decoder and checks that each gives an object or a NetworkException
 * typed after the stage that failed. The stages run in a fixed order: hash check, gunzip, Base64
 * and AES, then JSON, so a broken body needs a correct hash to reach the later ones. Named cases
 * cover the known edges, a size cap limits the inflated text, and a random test mutates bodies and
 * headers. Outcome turns a decode into a ClientErrorType, with None for success; WithHash, Set,
 * Flip and BadPadding build the broken input.
 */
using System.Security.Cryptography;
using System.Text;
using CsCheck;
using Nimbo.Network;

namespace Nimbo.Tests.Network;

public class ResponseDecodingTests
{
    /// <summary>
    /// Holds functions, not responses, so a case is built when its test runs, from its own fresh
    /// bytes. Wire.Response hashes the body it is given, so the damaged bodies pass the hash check
    /// and fail at the stage they are meant for. The cuts differ in reach: a gzip trailer is 8
    /// bytes, so ^3 leaves part of it, ^8 removes it whole and ^40 goes into the compressed data.
    /// Bytes after the first complete gzip member are ignored, even when they form a second member.
    /// </summary>
    private static readonly Dictionary<string, Func<IHttpData>> cases = new()
    {
        ["valid"] = () => Wire.Response(Wire.SealBody(Wire.ResponseJson)),
        ["hash header in lowercase"] = () => Wire.Response(Wire.SealBody(Wire.ResponseJson), hashName: "vurazohash"),
        ["bytes after the gzip member"] = () => Wire.Response([.. Wire.SealBody(Wire.ResponseJson), 1, 2, 3, 4, 5, 6, 7, 8, 9]),
        ["a second gzip member after the first"] = () => Wire.Response([.. Wire.SealBody(Wire.ResponseJson), .. Wire.Gzip("junk"u8.ToArray())]),
        ["an empty object"] = () => Wire.Response(Wire.SealBody("{}")),
        ["data null"] = () => Wire.Response(Wire.SealBody("""{"timestamp":-1,"message":null,"data":null}""")),
        ["no hash header"] = () => new SimpleHttpData(Wire.SealBody(Wire.ResponseJson), new() { ["VURAZO_RESULT"] = "0" }, null),
        ["hash in uppercase"] = () => WithHash(Wire.SealBody(Wire.ResponseJson), body => Wire.Hmac(body).ToUpperInvariant()),
        ["hash under another key"] = () => Wire.Response(Wire.SealBody(Wire.ResponseJson), key: Wire.AesKey),
        ["not gzip"] = () => Wire.Response(Wire.SealText(Encoding.UTF8.GetBytes(Wire.ResponseJson))),
        ["gzip cut in its trailer"] = () => Wire.Response(Wire.SealBody(Wire.ResponseJson)[..^3]),
        ["gzip cut before its trailer"] = () => Wire.Response(Wire.SealBody(Wire.ResponseJson)[..^8]),
        ["gzip cut in its data"] = () => Wire.Response(Wire.SealBody(Wire.ResponseJson)[..^40]),
        ["gzip with a wrong CRC"] = () => Wire.Response(Flip(Wire.SealBody(Wire.ResponseJson), ^8)),
        ["gzip with a wrong length"] = () => Wire.Response(Flip(Wire.SealBody(Wire.ResponseJson), ^1)),
        ["an empty text"] = () => Wire.Response(RequestEncoder.CompressByGZip([])),
        ["only an IV"] = () => Wire.Response(Wire.Gzip(Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[16])))),
        ["Base64 with a line break"] = () => Wire.Response(Wire.Gzip([.. Wire.SealText(Encoding.UTF8.GetBytes(Wire.ResponseJson)).Take(20), (byte)'\n', .. Wire.SealText(Encoding.UTF8.GetBytes(Wire.ResponseJson)).Skip(20)])),
        ["not Base64"] = () => Wire.Response(Wire.Gzip("not*base64!"u8.ToArray())),
        ["a partial cipher block"] = () => Wire.Response(Wire.Gzip(Encoding.ASCII.GetBytes(Convert.ToBase64String(new byte[16 + 20])))),
        ["bad padding"] = () => Wire.Response(Wire.Gzip(BadPadding())),
        ["an array"] = () => Wire.Response(Wire.SealBody("[]")),
        ["null"] = () => Wire.Response(Wire.SealBody("null")),
        ["a timestamp in quotes"] = () => Wire.Response(Wire.SealBody("""{"timestamp":"1"}""")),
        ["a message that is a number"] = () => Wire.Response(Wire.SealBody("""{"message":5}""")),
        ["a data member that is a number"] = () => Wire.Response(Wire.SealBody("""{"data":{"uid":5}}""")),
        ["a trailing comma"] = () => Wire.Response(Wire.SealBody("""{"timestamp":1,}""")),
        ["text that is not UTF-8"] = () => Wire.Response(Wire.Gzip(Wire.SealText([0x7B, 0xFF, 0x7D]))),
    };

    /// <summary>
    /// Pairs each case name with its expected type. The tests receive the name and look the
    /// response up, so a name here must match a key of the dictionary above exactly; a case added
    /// there does not run until it is listed here.
    /// </summary>
    public static TheoryData<string, ClientErrorType> Cases() => new()
    {
        { "valid", ClientErrorType.None },
        { "hash header in lowercase", ClientErrorType.None },
        { "bytes after the gzip member", ClientErrorType.None },
        { "a second gzip member after the first", ClientErrorType.None },
        { "an empty object", ClientErrorType.None },
        { "data null", ClientErrorType.None },
        { "no hash header", ClientErrorType.InvalidResponseHash },
        { "hash in uppercase", ClientErrorType.InvalidResponseHash },
        { "hash under another key", ClientErrorType.InvalidResponseHash },
        { "not gzip", ClientErrorType.FailedDecompress },
        { "gzip cut in its trailer", ClientErrorType.FailedDecompress },
        { "gzip cut before its trailer", ClientErrorType.FailedDecompress },
        { "gzip cut in its data", ClientErrorType.FailedDecompress },
        { "gzip with a wrong CRC", ClientErrorType.FailedDecompress },
        { "gzip with a wrong length", ClientErrorType.FailedDecompress },
        { "an empty text", ClientErrorType.FailedDecrypt },
        { "only an IV", ClientErrorType.FailedDecrypt },
        { "Base64 with a line break", ClientErrorType.FailedDecrypt },
        { "not Base64", ClientErrorType.FailedDecrypt },
        { "a partial cipher block", ClientErrorType.FailedDecrypt },
        { "bad padding", ClientErrorType.FailedDecrypt },
        { "an array", ClientErrorType.FailedParse },
        { "null", ClientErrorType.FailedParse },
        { "a timestamp in quotes", ClientErrorType.FailedParse },
        { "a message that is a number", ClientErrorType.FailedParse },
        { "a data member that is a number", ClientErrorType.FailedParse },
        { "a trailing comma", ClientErrorType.FailedParse },
        { "text that is not UTF-8", ClientErrorType.FailedParse },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachResponseDecodesOrFailsWithItsOwnType(string name, ClientErrorType expected)
    {
        // This uses the manager's own way of building the decoder, so the order of the stages is
        // under test as well as each stage.
        var decoder = NetworkManager.BuildDecoder(new NetworkActivity(Wire.SharedKey));

        var outcome = Outcome(decoder, cases[name]());

        Assert.Equal(expected, outcome);
    }

    [Theory]
    // a short text read in one chunk, and one that takes many reads and grows the buffer
    [InlineData(100, 0, true)]
    [InlineData(100, -1, false)]
    [InlineData(300_000, 0, true)]
    [InlineData(300_000, -1, false)]
    [InlineData(300_000, -150_000, false)]
    public void AnAnswerInflatesUpToItsCapAndNotAByteMore(int textLength, int capOffset, bool decodes)
    {
        // The cap applies to the inflated Base64 text, not to the JSON inside it, so the text is
        // built first and the cap is set from its length. Offset 0 allows exactly that many bytes
        // and decodes; -1 makes the text one byte too long and fails as FailedDecompress.
        var text = Wire.SealText(Encoding.UTF8.GetBytes(Wire.ResponseJson.Replace("fine", new string('x', textLength), StringComparison.Ordinal)));
        var decoder = NetworkManager.BuildDecoder(new NetworkActivity(Wire.SharedKey), text.Length + capOffset);

        var outcome = Outcome(decoder, Wire.Response(Wire.Gzip(text)));

        Assert.Equal(decodes ? ClientErrorType.None : ClientErrorType.FailedDecompress, outcome);
    }

    [Fact]
    public void AnEncoderAndADecoderWithTheSameKeyRoundTrip()
    {
        var activity = new NetworkActivity(Wire.SharedKey);
        var sent = new ProbeResponse { timestamp = 1_700_000_123, message = "ok +09:00 ü", data = new() { uid = "u-1", pwd = "p-1", sessionid = "s" } };
        var encoded = RequestEncoder.BuildStandard<ProbeResponse>(activity.SharedKey).Encode(sent);
        // Requests carry their digest under "hash" while the decoder looks for VURAZOHASH, so the
        // value is moved to the other name. The body and the digest themselves need no change.
        var received = new SimpleHttpData(encoded.GetBody(), new() { ["VURAZOHASH"] = encoded.GetHeaders()["hash"] }, null);

        var decoded = NetworkManager.BuildDecoder(activity).Decode(received);
        var first = decoded.Get<ProbeResponse>()!;
        // Get builds a new object on each call, so changing one result does not affect the next.
        var second = decoded.Get<ProbeResponse>()!;

        Assert.Equal((sent.timestamp, sent.message, "u-1", "p-1", "s"), (first.timestamp, first.message, first.data!.uid, first.data.pwd, first.data.sessionid));
        Assert.NotSame(first, second);
        // Get casts what the function returned: a value of the wrong type throws, while null
        // passes through as null.
        Assert.Throws<InvalidCastException>(() => DecodedData.Create(_ => "text", null).Get<ProbeResponse>());
        Assert.Null(DecodedData.Create(_ => null, null).Get<ProbeResponse>());
    }

    [Fact]
    public void TheDecoderReadsTheActivitysKeyAtEachDecode()
    {
        var activity = new NetworkActivity(Wire.SharedKey);
        var decoder = NetworkManager.BuildDecoder(activity);
        const string nextKey = "ZYXWVUTSRQPONMLKJIHGFEDCBA987654";

        // The key changes after the decoder was built. A decoder that had copied the key at
        // construction would still accept the first response below and refuse the second.
        activity.Update(nextKey, "", 0);

        Assert.Equal(ClientErrorType.InvalidResponseHash, Outcome(decoder, Wire.Response(Wire.SealBody(Wire.ResponseJson))));
        // The new key is needed twice, once to encrypt the body and once to hash it. With the hash
        // alone changed, the response would pass the first stage and fail to decrypt.
        Assert.Equal(ClientErrorType.None, Outcome(decoder, Wire.Response(Wire.SealBody(Wire.ResponseJson, nextKey), key: nextKey)));
    }

    [Fact]
    public void AConflictingHashIsLoggedInDebugModeServerValueFirst()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        var body = Wire.SealBody(Wire.ResponseJson);
        // 64 characters is the length of a SHA-256 digest in hex, so it is the value that
        // conflicts and not the length.
        var wrong = new string('0', 64);

        Assert.Throws<NetworkException>(() => ResponseDecorder.CheckHashSHA256(WithHash(body, _ => wrong), Wire.SharedKey));

        Assert.Contains($"<color=red>Conflicted Hash: [Server] != [Client]\n{wrong}!={Wire.Hmac(body)}</color>", NimboDebug.BasicLogObject.Logs);
    }

    /// <summary>
    /// Outcome catches NetworkException and nothing else, so any other exception type escaping the
    /// decoder fails the sample.
    /// </summary>
    [Fact]
    public void MutatedResponsesEitherDecodeOrFailWithOneNetworkException()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        var decoder = NetworkManager.BuildDecoder(new NetworkActivity(Wire.SharedKey));
        var plain = Encoding.UTF8.GetBytes(Wire.ResponseJson);
        var text = Wire.SealText(plain);
        var body = Wire.Gzip(text);
        // Collects the types seen over all samples. Without the check on it at the end, the test
        // could pass even if every mutation stopped at the hash check.
        var outcomes = new HashSet<ClientErrorType>();

        // Kinds 0 to 2 overwrite, cut or insert in the gzipped body, and rehash decides whether
        // the hash fits the result. Kinds 3 and 4 change the Base64 text or the JSON and always
        // rehash, since they would otherwise stop at the first stage. Kind 5 keeps the body and
        // spoils the hash value or its header name. Kind 6 seals random text in place of JSON. The
        // position is reduced modulo the length, or length + 1 where the end itself is a valid
        // place to cut or insert.
        Gen.Select(Gen.Int[0, 6], Gen.Int[0, 1 << 20], Gen.Byte, Gen.Bool, Gen.String[Gen.Char, 0, 70])
            .Sample((kind, position, value, rehash, header) =>
            {
                var response = kind switch
                {
                    0 => Mutated(Set(body, position, value), rehash),
                    1 => Mutated(body[..(position % (body.Length + 1))], rehash),
                    2 => Mutated([.. body.AsSpan(0, position % (body.Length + 1)), value, .. body.AsSpan(position % (body.Length + 1))], rehash),
                    3 => Mutated(Wire.Gzip(Set(text, position, value)), rehash: true),
                    4 => Mutated(Wire.Gzip(Wire.SealText(Set(plain, position, value))), rehash: true),
                    5 => new SimpleHttpData(body, new() { ["VURAZO_RESULT"] = header, [rehash ? "VURAZOHASH" : header] = rehash ? header : Wire.Hmac(body) }, null),
                    _ => Mutated(Wire.Gzip(Wire.SealText(Encoding.UTF8.GetBytes(header))), rehash: true),
                };
                // HashSet is not made for concurrent writes, so the sampling has to stay on one
                // thread.
                outcomes.Add(Outcome(decoder, response));
            }, iter: 100_000, threads: 1);

        // the mutations reach every stage
        Assert.Superset(new HashSet<ClientErrorType>
        {
            ClientErrorType.None, ClientErrorType.InvalidResponseHash, ClientErrorType.FailedDecompress,
            ClientErrorType.FailedDecrypt, ClientErrorType.FailedParse,
        }, outcomes);
    }

    /// <summary>
    /// With rehash the hash fits the changed body and the damage reaches the later stages. Without
    /// it the response carries the hash of an undamaged body, as if it had been altered on the way.
    /// </summary>
    private static IHttpData Mutated(byte[] body, bool rehash) =>
        rehash ? Wire.Response(body) : WithHash(body, _ => Wire.Hmac(Wire.SealBody(Wire.ResponseJson)));

    /// <summary>
    /// Decode and Get both run inside the try, so a failure counts the same whether it appears
    /// while unpacking or when the object is read.
    /// </summary>
    private static ClientErrorType Outcome(IResponseDecoder decoder, IHttpData response)
    {
        try
        {
            decoder.Decode(response).Get<ProbeResponse>();
            return ClientErrorType.None;
        }
        catch (NetworkException e)
        {
            return e.ClientErrorType;
        }
    }

    /// <summary>
    /// The hash function receives the body, so a caller can alter the true digest or ignore the
    /// body and return a fixed value. The result code is 0, so the hash is the one thing in the
    /// headers that can be wrong.
    /// </summary>
    private static IHttpData WithHash(byte[] body, Func<byte[], string> hash) =>
        new SimpleHttpData(body, new() { ["VURAZO_RESULT"] = "0", ["VURAZOHASH"] = hash(body) }, null);

    /// <summary>
    /// Works on a copy because the random test reuses the same body, text and plain bytes for all
    /// its samples; writing in place would pile up the mutations. The position wraps, so with 10
    /// bytes position 23 changes index 3, and an empty array comes back unchanged.
    /// </summary>
    private static byte[] Set(byte[] bytes, int position, byte value)
    {
        var copy = (byte[])bytes.Clone();
        if (copy.Length > 0) copy[position % copy.Length] = value;
        return copy;
    }

    /// <summary>
    /// Changes the array it is given, so callers must pass one that nothing else uses. XOR with 1
    /// always alters the byte: index ^8 hits the first byte of the CRC in the gzip trailer, ^1 the
    /// last byte of the length.
    /// </summary>
    private static byte[] Flip(byte[] bytes, Index at)
    {
        bytes[at] ^= 0x01;
        return bytes;
    }

    private static byte[] BadPadding()
    {
        // a last block ending in 01 02 03: the final byte asks for three padding bytes of 03
        var block = new byte[16];
        block[13] = 1;
        block[14] = 2;
        block[15] = 3;
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(Wire.AesKey);
        var iv = new byte[16];
        // PaddingMode.None keeps the faulty block as it is; PKCS#7 would append a correct block
        // after it and the padding would be valid. The block is exactly 16 bytes, as this mode
        // requires.
        return Encoding.ASCII.GetBytes(Convert.ToBase64String([.. iv, .. aes.EncryptCbc(block, iv, PaddingMode.None)]));
    }
}
