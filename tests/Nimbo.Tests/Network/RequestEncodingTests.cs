/*
 * Pins down the wire form of a request: JSON, encrypted with AES-256-CBC behind its IV, written as
 * Base64, gzipped, and hashed with HMAC-SHA256 into a header. The single steps are first held
 * against published vectors. Then the whole pipeline runs with a fixed IV, with fresh IVs, and on
 * top of an activity whose key and session change. The last tests cover unusable keys, null
 * arguments, and which derived data is computed again on each read. Wire supplies the shared key
 * and the helpers that take a body apart.
 */
using System.Security.Cryptography;
using System.Text;
using Nimbo.Network;

namespace Nimbo.Tests.Network;

public class RequestEncodingTests
{
    /// <summary>
    /// The exact text expected from a new ProbeRequest. The order of members counts, with the base
    /// class's fields before uuid, and so does the plain + in atime: an escaped or reordered text
    /// would encrypt to something else and break the sealed text below.
    /// </summary>
    private const string ProbeJson = """{"api":{"atime":"20240131t235959+09:00123","platform":2,"cver":"1.0.0","uuid":"0f8fad5b-d9cb-469f-a165-70867728950e"},"user":{}}""";

    // openssl enc -aes-256-cbc -K <hex of Wire.AesKey> -iv 000102…0f over ProbeJson, IV in front, Base64
    private const string ProbeSealedText =
        "AAECAwQFBgcICQoLDA0OD0wW1VqW3u4IC/UjyyznRT8yMmS6cCDVo5JTcc4dwAjtW9Ivizq6al5zp2cJh20av7LYhzMrNKF2kVdwYxaIBnywuUdgr6d4+hx6mMc/1Y6haQA6SbPs3jyUIuDizSj6vH0RD5ghCFUF/Mk7Owuq5vu4fS9+Wpf18fkqSgI+Eis/SVrp+SkGIkRKDq+N6wI8mw==";

    /// <summary>
    /// Gives the bytes 00 to 0f, one AES block, in place of a random IV so that the encrypted text
    /// can be compared with a constant.
    /// </summary>
    private static byte[] CountingIV() => [.. Enumerable.Range(0, 16).Select(i => (byte)i)];

    [Fact]
    public void NistCbcAes256EncryptsToThePublishedCipherText()
    {
        // SP 800-38A, F.2.5 CBC-AES256.Encrypt; the PKCS#7 block follows the four published ones
        var key = Convert.FromHexString("603deb1015ca71be2b73aef0857d77811f352c073b6108d72d9810a30914dff4");
        var plain = Convert.FromHexString("6bc1bee22e409f96e93d7e117393172aae2d8a571e03ac9c9eb76fac45af8e5130c81c46a35ce411e5fbc1191a0a52eff69f2445df4f9b17ad2b417be66c3710");
        var cipher = Encrypter.EncryptPkcs7(plain, key, Convert.FromHexString("000102030405060708090a0b0c0d0e0f"));

        Assert.Equal("f58c4c04d6e5f1ba779eabfb5f7bfbd69cfc4e967edb808d679f777bc6702c7d39f23369a9d9bacfa530e26304231461b2eb05e2c39be9fcda6c19078c6a9d1b",
            Convert.ToHexStringLower(cipher.AsSpan(0, 64)));
        // The plain text is 64 bytes, already a multiple of 16, so PKCS#7 adds a whole block: 64 +
        // 16 = 80.
        Assert.Equal(80, cipher.Length);
    }

    [Theory]
    [InlineData("0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b", "4869205468657265", "b0344c61d8db38535ca8afceaf0bf12b881dc200c9833da726e9376c2e32cff7")]
    [InlineData("4a656665", "7768617420646f2079612077616e7420666f72206e6f7468696e673f", "5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843")]
    [InlineData("0102030405060708090a0b0c0d0e0f10111213141516171819",
        "cdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcdcd",
        "82558a389a443c0ea4cc819899f2083a85f0faa3e578f8077a2e3ff46729665b")]
    public void TheHashHeaderMatchesTheRfc4231Cases(string keyHex, string dataHex, string expected)
    {
        // AddHash takes its key as a string, so the key bytes pass through ASCII. That is lossless
        // for these cases because their key bytes are all below 0x80; a vector with higher key
        // bytes would turn into question marks and fail.
        var key = Encoding.ASCII.GetString(Convert.FromHexString(keyHex));
        var data = new SimpleHttpData(Convert.FromHexString(dataHex), [], null);

        Assert.Equal(expected, HttpData.AddHash(data, key).GetHeaders()["hash"]);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("f", "Zg==")]
    [InlineData("fo", "Zm8=")]
    [InlineData("foo", "Zm9v")]
    [InlineData("foob", "Zm9vYg==")]
    [InlineData("fooba", "Zm9vYmE=")]
    [InlineData("foobar", "Zm9vYmFy")]
    public void Base64FollowsTheRfc4648Vectors(string plain, string text)
    {
        Assert.Equal(text, Convert.ToBase64String(Encoding.ASCII.GetBytes(plain)));
        // The way back goes through the response decoder's strict reader, so this also shows that
        // it accepts one or two padding characters and turns an empty text into no bytes.
        Assert.Equal(plain, Encoding.ASCII.GetString(ResponseDecorder.StrictBase64(Encoding.ASCII.GetBytes(text))));
    }

    [Fact]
    public void TheGzipTrailerCarriesTheCrc32CheckValue()
    {
        var body = RequestEncoder.CompressByGZip("123456789"u8.ToArray());

        // 1F 8B are the two bytes that open a gzip member.
        Assert.Equal([0x1F, 0x8B], body[..2]);
        Assert.Equal("2639f4cb09000000", Convert.ToHexStringLower(body.AsSpan(body.Length - 8))); // 0xCBF43926, length 9, little-endian
    }

    [Fact]
    public void TheStandardPipelineGivesTheExactWireFormWithAFixedIV()
    {
        var data = RequestEncoder.BuildStandard<ProbeRequest>(Wire.SharedKey, CountingIV).Encode(new ProbeRequest());
        var body = data.GetBody();

        Assert.Equal(ProbeJson, data.ToString());
        Assert.Equal([0x1F, 0x8B], body[..2]);
        // The text is compared after unzipping, so the check does not depend on how the compressor
        // packs its data.
        Assert.Equal(ProbeSealedText, Encoding.ASCII.GetString(Wire.Gunzip(body)));
        // The order of the headers is checked too. The hash covers the gzipped body, the bytes
        // that are actually sent, and not the JSON or the Base64 text.
        Assert.Equal(
            [
                new KeyValuePair<string, string>("Content-Type", "application/json"),
                new KeyValuePair<string, string>("Accept-Encoding", "gzip"),
                new KeyValuePair<string, string>("hash", Wire.Hmac(body)),
            ],
            data.GetHeaders());
        // A second read has to return the same array. If it encrypted again under a random IV, the
        // body sent would no longer fit the hash already placed in the headers.
        Assert.Same(body, data.GetBody());
        // the HMAC takes the whole key: with only its first 32 characters the digest differs
        Assert.NotEqual(Wire.Hmac(body, Wire.AesKey), data.GetHeaders()["hash"]);
    }

    [Fact]
    public void EveryEncodingDrawsANewIVAndItsHashCoversTheBodySent()
    {
        var encoder = RequestEncoder.BuildStandard<ProbeRequest>(Wire.SharedKey);
        var first = encoder.Encode(new ProbeRequest());
        var second = encoder.Encode(new ProbeRequest());

        // The two inputs are equal, so it is the IV that makes the bodies, and with them the
        // hashes, differ.
        Assert.NotEqual(first.GetBody(), second.GetBody());
        Assert.NotEqual(first.GetHeaders()["hash"], second.GetHeaders()["hash"]);
        foreach (var data in new[] { first, second })
        {
            Assert.Equal(Wire.Hmac(data.GetBody()), data.GetHeaders()["hash"]);
            // Undoes the layers in reverse order: gunzip, Base64, then the first 16 bytes as the
            // IV and the rest as cipher text. The receiver needs nothing but the key, because the
            // IV travels in front.
            var sealedBytes = Convert.FromBase64String(Encoding.ASCII.GetString(Wire.Gunzip(data.GetBody())));
            Assert.Equal(0, (sealedBytes.Length - 16) % 16);
            using var aes = Aes.Create();
            aes.Key = Encoding.ASCII.GetBytes(Wire.AesKey);
            Assert.Equal(ProbeJson, Encoding.UTF8.GetString(aes.DecryptCbc(sealedBytes.AsSpan(16), sealedBytes[..16], PaddingMode.PKCS7)));
        }
    }

    [Fact]
    public void TheSessionHeaderFollowsTheActivity()
    {
        var activity = new NetworkActivity(Wire.SharedKey);
        // The encoder is given the method that builds a pipeline, not a finished pipeline, so it
        // can build one with whatever key the activity holds at the time of Encode.
        var encoder = new RequestEncoderWithNetworkActivity<ProbeRequest>(activity, RequestEncoder.BuildStandard<ProbeRequest>);
        // A new activity has no session yet, and then the header is left out instead of being sent
        // empty.
        Assert.False(encoder.Encode(new ProbeRequest()).GetHeaders().ContainsKey("sid"));

        const string nextKey = "ZYXWVUTSRQPONMLKJIHGFEDCBA987654";
        // The same encoder object is used before and after this update. It has to pick up the new
        // key and the new session without being built again.
        activity.Update(nextKey, "session-7", 10);
        var data = encoder.Encode(new ProbeRequest());
        var headers = data.GetHeaders(); // the session layer sits above the last caching view: read once, as the manager does

        // The sid header comes after the hash. The hash covers the body alone, so adding a header
        // afterwards does not invalidate it.
        Assert.Equal(["Content-Type", "Accept-Encoding", "hash", "sid"], headers.Keys);
        Assert.Equal("session-7", headers["sid"]);
        Assert.Equal(Wire.Hmac(data.GetBody(), nextKey), headers["hash"]);
    }

    /// <summary>
    /// The AES key comes from the first 32 characters of the shared key. The first case has 31, one
    /// too few. The second is long enough, but its 31st character is not ASCII. The third is empty.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdefghijklmnopqrstu")]
    [InlineData("0123456789abcdefghijklmnopqrstü and more")]
    [InlineData("")]
    public void AKeyThatGivesNoAes256KeyFailsEncryptionBeforeAnythingIsSent(string sharedKey)
    {
        // Building the encoder with an unusable key does not throw. The failure comes from Encode,
        // as a NetworkException and not as an error of the cryptography library.
        var encoder = RequestEncoder.BuildStandard<ProbeRequest>(sharedKey);

        var e = Assert.Throws<NetworkException>(() => encoder.Encode(new ProbeRequest()));

        Assert.Equal((ClientErrorType.FailedEncrypt, ErrorLevel.Critical), (e.ClientErrorType, e.ErrorLevel));
    }

    [Fact]
    public void NullArgumentsAreRejectedWithTheirNames()
    {
        var encoder = new JsonEncoder<ProbeRequest>();
        // Nothing is encoded or read here, so the null checks have to run when the pieces are put
        // together, not later when a request is sent.
        Assert.Equal("header", Assert.Throws<ArgumentNullException>(() => new SimpleHttpData([], null!, null)).ParamName);
        Assert.Equal("body", Assert.Throws<ArgumentNullException>(() => new SimpleHttpData(null!, [], null)).ParamName);
        Assert.Equal("getHeaders", Assert.Throws<ArgumentNullException>(() => new AnonymousHttpData(() => [], null!, null)).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => RequestEncoder.AddHeader(encoder, null!, "v")).ParamName);
        Assert.Equal("converter", Assert.Throws<ArgumentNullException>(() => RequestEncoder.Select(encoder, (Func<byte[], byte[]>)null!)).ParamName);
        Assert.Equal("encoder", Assert.Throws<ArgumentNullException>(() => RequestEncoder.Share<ProbeRequest>(null!)).ParamName);
    }

    [Fact]
    public void DerivedDataRecomputesExceptBelowShareAndLogsAsItsSource()
    {
        // Counts how often the source's body is produced. Two reads through Select cost two, while
        // two reads above Share cost one, which makes the 3 expected below.
        var reads = 0;
        var source = HttpData.Create(() => { reads++; return [1, 2]; }, () => new Dictionary<string, string>(), () => "source json");
        var lazy = HttpData.Select(source, b => b);
        var shared = HttpData.AddHeader(HttpData.Share(source), "x", "1");

        lazy.GetBody();
        lazy.GetBody();
        shared.GetBody();
        shared.GetBody();

        Assert.Equal(3, reads);
        // The description passes through both AddHeader and Share, so a log shows the source text
        // whatever is layered on top. Data created without a description gives the fixed name
        // checked in the last line.
        Assert.Equal("source json", shared.ToString());
        Assert.Equal("1", shared.GetHeaders()["x"]);
        Assert.Throws<ArgumentException>(() => shared.GetHeaders()); // the pair is already in the cached map
        Assert.Equal("[SimpleRequestData]", new SimpleHttpData([], [], null).ToString());
    }
}
