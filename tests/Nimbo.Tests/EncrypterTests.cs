/*
 * Checks three ciphers: Rijndael CBC with zero padding, AES CBC with PKCS#7, and a password cipher
 * that derives both key and IV with PBKDF2. Published vectors and a second library pin the exact
 * bytes, which round trips alone could not do, because a matching mistake in both directions would
 * cancel out. Round trips then cover text, key and block sizes, and the last tests cover rejected
 * input. Key and block sizes are given in bits but arrays are measured in bytes, hence the
 * divisions by 8. The output holds only ciphertext, so the caller must pass the same IV, key and
 * block size to decrypt.
 */
using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Generators;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Parameters;

namespace Nimbo.Tests;

public class EncrypterTests
{
    /// <summary>
    /// The digits in these names are byte counts as well as character counts, as the text is plain
    /// ASCII. They give AES keys of 128, 192 and 256 bits.
    /// </summary>
    private const string Key16 = "0123456789abcdef";
    private const string Key24 = "0123456789abcdefghijklmn";
    private const string Key32 = "0123456789abcdefghijklmnopqrstuv";

    // NIST SP 800-38A, appendix F.2: CBC-AES128/192/256, four blocks
    private const string NistIV = "000102030405060708090a0b0c0d0e0f";
    /// <summary>
    /// 128 hex digits make 64 bytes, four whole 16-byte blocks, so zero padding has nothing to add.
    /// </summary>
    private const string NistPlain =
        "6bc1bee22e409f96e93d7e117393172aae2d8a571e03ac9c9eb76fac45af8e51" +
        "30c81c46a35ce411e5fbc1191a0a52eff69f2445df4f9b17ad2b417be66c3710";

    private static byte[] Hex(string hex) => Convert.FromHexString(hex);

    [Theory]
    [InlineData("2b7e151628aed2a6abf7158809cf4f3c",
        "7649ab765c4356d1b50baa1e0a3c29ae1d1136253e89bd02f2bbc21249c52babc5f23e7596be22218ad1ad2424016c9b03ef2af7f714f233584e41cd0480dcf0")]
    [InlineData("8e73b0f7da0e6452c810f32b809079e562f8ead2522c6b7b",
        "4f021defd20d2efaf53c8366b8dcab652a47eb044f7b906212882bbd3d592677101129bb84c3bd213b7ba9db53fdfe7b2ed01d481eef4ef5d0f2d49969373fc1")]
    [InlineData("603deb1015ca71be2b73aef0857d77811f352c073b6108d72d9810a30914dff4",
        "f58c4cee54af213098ac76a5b9a46b9ecd57e1900576630fdea3d6dbfa7b7f87600533aa8537f4c2ebf43489f8b84744fc41824b1f9ca12d0dc4f1501dea449f")]
    public void BothProfilesMatchThePublishedAesCbcVectors(string key, string cipher)
    {
        // whole blocks get no zero padding, so the Rijndael profile at 128 bits is the bare vector
        Assert.Equal(Hex(cipher), Encrypter.EncryptZeroPadded(Hex(NistPlain), Hex(key), Hex(NistIV), 128));
        Assert.Equal(Hex(NistPlain), Encrypter.DecryptZeroPadded(Hex(cipher), Hex(key), Hex(NistIV), 128));

        // PKCS#7 appends one whole block of padding after the published ones
        var padded = Encrypter.EncryptPkcs7(Hex(NistPlain), Hex(key), Hex(NistIV));
        // 64 bytes of plaintext plus a full padding block of 16. CBC chains forwards only, so the
        // extra block leaves the first 64 bytes equal to the published ones.
        Assert.Equal(80, padded.Length);
        Assert.Equal(Hex(cipher), padded[..64]);
        Assert.Equal(Hex(NistPlain), Encrypter.DecryptPkcs7(padded, Hex(key), Hex(NistIV)));
    }

    // Published Rijndael vectors for every block and key size: key 2b7e1516…, plaintext 3243f6a8…,
    // each cut to its size. One block under a zero IV makes CBC the same as the ECB vector.
    private const string RijndaelKey = "2b7e151628aed2a6abf7158809cf4f3c762e7160f38b4da56a784d9045190cfe";
    /// <summary>
    /// 32 bytes, enough for the largest block; smaller blocks use the leading 16 or 24 bytes.
    /// </summary>
    private const string RijndaelPlain = "3243f6a8885a308d313198a2e03707344a4093822299f31d0082efa98ec4e6c8";

    [Theory]
    [InlineData(128, 128, "3925841d02dc09fbdc118597196a0b32")]
    [InlineData(128, 192, "f9fb29aefc384a250340d833b87ebc00")]
    [InlineData(128, 256, "1a6e6c2c662e7da6501ffb62bc9e93f3")]
    [InlineData(192, 128, "b24d275489e82bb8f7375e0d5fcdb1f481757c538b65148a")]
    [InlineData(192, 192, "725ae43b5f3161de806a7c93e0bca93c967ec1ae1b71e1cf")]
    [InlineData(256, 128, "7d15479076b69a46ffb3b3beae97ad8313f622f67fedb487de9f06b9ed9c8f19")]
    [InlineData(256, 192, "5d7101727bb25781bf6715b0e6955282b9610e23a43c2eb062699f0ebf5887b2")]
    [InlineData(256, 256, "a49406115dfb30a40418aafa4869b7c6a886ff31602a7dd19c889dc64f7e4e7a")]
    public void RijndaelProfileMatchesThePublishedRijndaelVectors(int blockSize, int keySize, string cipher)
    {
        var key = Hex(RijndaelKey)[..(keySize / 8)];
        var plain = Hex(RijndaelPlain)[..(blockSize / 8)];

        // The vector is first checked against the library's bare engine. A failure here points to
        // the table or the slicing, a failure further down to Encrypter.
        var engine = new RijndaelEngine(blockSize);
        engine.Init(true, new KeyParameter(key));
        var ecb = new byte[blockSize / 8];
        engine.ProcessBlock(plain, 0, ecb, 0);
        Assert.Equal(Hex(cipher), ecb);

        var zeroIV = new byte[blockSize / 8];
        Assert.Equal(Hex(cipher), Encrypter.EncryptZeroPadded(plain, key, zeroIV, blockSize));
        Assert.Equal(plain, Encrypter.DecryptZeroPadded(Hex(cipher), key, zeroIV, blockSize));
    }

    // RFC 6070 (PBKDF2-HMAC-SHA1)
    [Theory]
    [InlineData("password", "salt", 1, 20, "0c0420aeb2698345cf5eac70bf2d83c965ad8ee6")]
    [InlineData("password", "salt", 2, 20, "ea600e44311f192490414fa62d3027f05da0c066")]
    [InlineData("password", "salt", 4096, 20, "4b26e5f19ecd8cad1b1bff6b7839d8b12183b633")]
    [InlineData("passwordPASSWORDpassword", "saltSALTsaltSALTsaltSALTsaltSALTsalt", 4096, 25, "3dd9f6e373395ee4ea7f7ca2e34d7c5ec6114032301f108abc")]
    [InlineData("pass\0word", "sa\0lt", 4096, 16, "56fa6aa75548099dcc37d7f03425e0c3")]
    public void DerivationMatchesThePublishedPbkdf2Vectors(string password, string salt, int iterations, int length, string derived) =>
        Assert.Equal(Hex(derived), EncrypterExtension.Derive(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(salt), iterations, length));

    /// <summary>
    /// The unequal pairs would expose swapped sizes. For a 192-bit key and a 256-bit block, 56
    /// bytes are derived: the first 24 are the key and the next 32 the IV.
    /// </summary>
    [Theory]
    [InlineData(256, 256)]
    [InlineData(128, 128)]
    [InlineData(192, 256)]
    [InlineData(256, 192)]
    public void PasswordCipherIsPbkdf2KeyThenIVFeedingRijndaelCbc(int keySize, int blockSize)
    {
        const string password = "correct horse";
        const string salt = "sodium chloride";
        var plain = Encoding.UTF8.GetBytes("a user file of a few blocks, not a whole number of them");

        // the same construction through a second library: one derivation, key first, IV after it
        var generator = new Pkcs5S2ParametersGenerator(new Sha1Digest());
        // The password cipher takes no iteration count from its caller, so 1000 is part of its
        // format: another count gives another key and IV, and existing ciphertext no longer
        // decrypts.
        generator.Init(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(salt), 1000);
        var parameters = (ParametersWithIV)generator.GenerateDerivedParameters("RIJNDAEL", keySize, blockSize);
        var cipher = new CbcBlockCipher(new RijndaelEngine(blockSize));
        cipher.Init(true, parameters);
        var blockBytes = blockSize / 8;
        // Rounds up to whole blocks and leaves the tail zero. The text is 55 bytes, so 16-byte
        // blocks give (55 + 15) / 16 = 4 and 32-byte blocks give (55 + 31) / 32 = 2, 64 bytes
        // either way.
        var input = new byte[(plain.Length + blockBytes - 1) / blockBytes * blockBytes];
        plain.CopyTo(input, 0);
        var expected = new byte[input.Length];
        for (var offset = 0; offset < input.Length; offset += blockBytes) cipher.ProcessBlock(input, offset, expected, offset);

        Assert.Equal(expected, EncrypterExtension.EncryptByPassword(password, salt, plain, keySize, blockSize));
        // Decryption returns the padded input, not the 55-byte text, because the zeros are not
        // removed.
        Assert.Equal(input, EncrypterExtension.DecryptByPassword(password, salt, expected, keySize, blockSize));
    }

    public static TheoryData<string, string, int> RoundTripCases()
    {
        var data = new TheoryData<string, string, int>();
        // The lengths sit on block edges: none, part of a block, 16 bytes and 32 bytes. The
        // 32-byte text fills 16-byte and 32-byte blocks exactly but needs 48 bytes with 24-byte
        // ones. The last text has characters of several bytes each.
        string[] texts = ["", "stage 12", "exactly 16 bytes", "exactly thirty-two bytes of text", "Ünïcödé ✓ 日本語 🎮"];
        foreach (var text in texts)
        // the last two keys are 8 and 8 characters but 16 and 24 bytes of UTF-8
        foreach (var key in new[] { Key16, Key24, Key32, "ключключ", "日本語の鍵でした" })
        foreach (var blockSize in new[] { 128, 192, 256 })
            data.Add(text, key, blockSize);
        return data;
    }

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void RijndaelProfileRoundTripsAndKeepsItsZeroPadding(string text, string key, int blockSize)
    {
        var iv = Encrypter.GetIV(blockSize);
        var plain = Encoding.UTF8.GetBytes(text);
        var blockBytes = blockSize / 8;

        var cipher = Encrypter.Encrypt(plain, key, iv, blockSize);
        // Rounds up to whole blocks, so empty text gives empty ciphertext. For example, 16 bytes
        // with a 24-byte block give (16 + 23) / 24 = 1 block, 24 bytes, of which 8 are padding.
        Assert.Equal((plain.Length + blockBytes - 1) / blockBytes * blockBytes, cipher.Length);
        var decrypted = Encrypter.Decrypt(cipher, key, iv, blockSize);
        Assert.Equal(cipher.Length, decrypted.Length);
        Assert.Equal(plain, decrypted[..plain.Length]);
        Assert.All(decrypted[plain.Length..], b => Assert.Equal(0, b));

        var textForm = Encrypter.Decrypt(Encrypter.Encrypt(text, key, iv, blockSize), key, iv, blockSize);
        // Counting padding in bytes works for a string too, since each zero byte decodes as one
        // NUL character in UTF-8. A caller that wants the bare text has to trim these itself.
        Assert.Equal(text + new string('\0', cipher.Length - plain.Length), textForm);
    }

    [Theory]
    [InlineData(Key16, 0)]
    [InlineData(Key16, 15)]
    [InlineData(Key24, 16)]
    [InlineData(Key32, 17)]
    [InlineData(Key32, 100)]
    public void AesProfileRoundTripsExactlyWithPkcs7(string key, int length)
    {
        var plain = RandomNumberGenerator.GetBytes(length);
        var iv = Encrypter.GetIVForAES();

        var cipher = Encrypter.EncryptByAES(plain, key, iv);
        // PKCS#7 adds at least one byte, so a full last block brings another: 15 bytes become 16,
        // 16 become 32 and 100 become 112. The padding records its own length, which is why the
        // plaintext comes back exactly.
        Assert.Equal((length / 16 + 1) * 16, cipher.Length);
        Assert.Equal(plain, Encrypter.DecryptByAES(cipher, key, iv));

        // the key is the key string's UTF-8 bytes, used directly
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        Assert.Equal(aes.EncryptCbc(plain, iv, PaddingMode.PKCS7), cipher);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    public void ZeroPaddingFillsOnlyAPartialLastBlock(int length, int cipherLength)
    {
        // The filler is not zero, so zeros in the decrypted result can come only from padding. 17
        // bytes leave 15 of them.
        var plain = Enumerable.Repeat((byte)0xA5, length).ToArray();
        var iv = Encrypter.GetIV(128);
        var cipher = Encrypter.Encrypt(plain, Key16, iv, 128);
        Assert.Equal(cipherLength, cipher.Length);
        Assert.Equal([.. plain, .. new byte[cipherLength - length]], Encrypter.Decrypt(cipher, Key16, iv, 128));
    }

    [Fact]
    public void IVsComeInBlockSizesAndAreFresh()
    {
        // Sizes are passed in bits and come back as bytes; with no argument the Rijndael IV is for
        // a 256-bit block.
        Assert.Equal(32, Encrypter.GetIV().Length);
        Assert.Equal(24, Encrypter.GetIV(192).Length);
        Assert.Equal(16, Encrypter.GetIV(128).Length);
        Assert.Equal(16, Encrypter.GetIVForAES().Length);
        // The arrays are compared by content, so a constant IV would fail here.
        Assert.NotEqual(Encrypter.GetIV(128), Encrypter.GetIV(128));
        Assert.NotEqual(Encrypter.GetIVForAES(), Encrypter.GetIVForAES());
    }

    [Fact]
    public void WithoutABlockSizeTheRijndaelProfileIsNotAes()
    {
        // Leaving out the block size means 256 bits. One byte of text therefore fills 32 bytes,
        // and a 16-byte IV is refused where AES would accept it.
        var iv32 = Encrypter.GetIV();
        var cipher = Encrypter.Encrypt(Encoding.UTF8.GetBytes("x"), Key16, iv32);
        Assert.Equal(32, cipher.Length);
        Assert.Throws<EncryptionException>(() => Encrypter.Encrypt(Encoding.UTF8.GetBytes("x"), Key16, new byte[16]));
    }

    [Fact]
    public void PasswordCipherIsDeterministicAndAWrongPasswordGivesGarbageNotAFailure()
    {
        // Eight bytes is the shortest salt accepted; the failure cases below show seven refused.
        const string salt = "eight!!!";
        var first = EncrypterExtension.EncryptByPassword("secret", salt, "hello, world");
        Assert.Equal(first, EncrypterExtension.EncryptByPassword("secret", salt, "hello, world"));
        Assert.Equal(32, Convert.FromBase64String(first).Length);
        // The 12 bytes of text are padded to one 32-byte block, which leaves 20 NUL characters.
        Assert.Equal("hello, world" + new string('\0', 20), EncrypterExtension.DecryptByPassword("secret", salt, first));

        // Zero padding carries nothing to verify, so a wrong password cannot be detected here and
        // callers need a check of their own. The byte form is used because garbage is seldom valid
        // UTF-8 and decoding it could change its length.
        var garbage = EncrypterExtension.DecryptByPassword("Secret", salt, Convert.FromBase64String(first));
        Assert.Equal(32, garbage.Length);
        Assert.NotEqual(Encoding.UTF8.GetBytes("hello, world"), garbage[..12]);
    }

    /// <summary>
    /// Pairs a fragment of the expected message with the call that must fail. The calls are lambdas
    /// so that they throw inside the test and not while the table is built. Each case keeps its
    /// other arguments acceptable, such as a 20-byte IV for the 160-bit block, so that the intended
    /// check is the one reached. The wrong-key padding case relies on its fixed inputs: other
    /// values could decrypt to valid padding by chance, roughly once in 256.
    /// </summary>
    public static TheoryData<string, Action> Failures() => new()
    {
        { "20 bytes long", () => Encrypter.Encrypt([1], "0123456789abcdefghij", new byte[16], 128) },
        { "20 bytes long", () => Encrypter.EncryptByAES([1], "0123456789abcdefghij", new byte[16]) },
        { "9 bytes long", () => Encrypter.Decrypt(new byte[16], "clé-clef", new byte[16], 128) },
        { "160 bits is not supported", () => Encrypter.Encrypt([1], Key16, new byte[20], 160) },
        { "64 bits is not supported", () => Encrypter.GetIV(64) },
        { "AES has a 128-bit block", () => Encrypter.EncryptByAES([1], Key16, new byte[32], 256) },
        { "AES has a 128-bit block", () => Encrypter.GetIVForAES(256) },
        { "a 256-bit block needs 32", () => Encrypter.Decrypt(new byte[32], Key16, new byte[16]) },
        { "a 128-bit block needs 16", () => Encrypter.DecryptByAES(new byte[16], Key16, new byte[15]) },
        { "An IV is required", () => Encrypter.Encrypt([1], Key16, null!, 128) },
        { "not a whole number of 16-byte blocks", () => Encrypter.Decrypt(new byte[17], Key16, new byte[16], 128) },
        { "not a whole number of 32-byte blocks", () => Encrypter.Decrypt(new byte[48], Key16, new byte[32]) },
        { "not a whole number of 16-byte blocks", () => Encrypter.DecryptByAES(new byte[20], Key16, new byte[16]) },
        { "padding does not check out", () => Encrypter.DecryptByAES(Encrypter.EncryptByAES([1, 2, 3], Key16, new byte[16]), Key32, new byte[16]) },
        { "at least 8 are needed", () => EncrypterExtension.EncryptByPassword("password", "1234567", "text") },
        { "at least 8 are needed", () => EncrypterExtension.DecryptByPassword("password", "", new byte[32]) },
        { "key size of 100 bits", () => EncrypterExtension.EncryptByPassword("password", "12345678", "text", keySize: 100) },
        { "not valid Base64", () => Encrypter.Decrypt("not base64!", Key16, new byte[16], 128) },
        { "not valid Base64", () => EncrypterExtension.DecryptByPassword("password", "12345678", "@@@@") },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void EveryRejectedInputIsOneFailureTypeWithAClearMessage(string message, Action operation)
    {
        // Assert.Throws wants this exact type, so a library exception that escaped unwrapped, or
        // even a derived type, fails the test.
        var failure = Assert.Throws<EncryptionException>(operation);
        Assert.Contains(message, failure.Message);
    }

    [Fact]
    public void FailureMessagesNeverCarryTheKey()
    {
        // 21 ASCII bytes fit no AES key size, so the key itself is what gets rejected.
        const string key = "my-very-secret-key-20";
        var failure = Assert.Throws<EncryptionException>(() => Encrypter.Encrypt([1], key, new byte[16], 128));
        // ToString also covers inner exceptions and the stack trace, so a key quoted by a wrapped
        // exception would be caught too.
        Assert.DoesNotContain(key, failure.ToString());
    }
}
