using System.Security.Cryptography;
using System.Text;
using Nimbo.Network;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Parameters;

namespace Nimbo;

/// <summary>
/// Symmetric cipher utility with two profiles, both CBC: Rijndael with zero padding and a 128-,
/// 192- or 256-bit block (128 is AES), and AES with PKCS#7 padding. The key is the UTF-8 bytes of
/// the key string (16, 24 or 32 bytes). Results are the bare cipher text; callers keep the IV.
/// Every failure is an <see cref="EncryptionException"/>. Stateless and thread-safe.
/// </summary>
public static class Encrypter
{
    public const int DefaultKeySize = 256;
    public const int DefaultBlockSize = 256;
    public const int DefaultBlockSizeForAES = 128;

    private const int AesBlockSize = 128;

    internal static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Encrypts the UTF-8 bytes of the text; returns the cipher text as Base64.</summary>
    public static string Encrypt(string prmTextToEncrypt, string prmKey, byte[] prmIV, int defaultBlockSize = DefaultBlockSize)
    {
        ArgumentNullException.ThrowIfNull(prmTextToEncrypt);
        return Convert.ToBase64String(Encrypt(Utf8.GetBytes(prmTextToEncrypt), prmKey, prmIV, defaultBlockSize));
    }

    /// <summary>Zero-padded encryption: a partial last block is filled with zero bytes, whole blocks get no padding.</summary>
    public static byte[] Encrypt(byte[] toEncrypt, string prmKey, byte[] prmIV, int defaultBlockSize = DefaultBlockSize)
    {
        ArgumentNullException.ThrowIfNull(toEncrypt);
        return EncryptZeroPadded(toEncrypt, KeyOf(prmKey), prmIV, defaultBlockSize);
    }

    /// <summary>
    /// Decrypts Base64 cipher text and decodes it as UTF-8; the padding stays, as one U+0000 per
    /// padding byte, and bytes that are not UTF-8 become U+FFFD.
    /// </summary>
    public static string Decrypt(string prmTextToDecrypt, string prmKey, byte[] prmIV, int defaultBlockSize = DefaultBlockSize) =>
        Utf8.GetString(Decrypt(FromBase64(prmTextToDecrypt), prmKey, prmIV, defaultBlockSize));

    /// <summary>
    /// Decrypts every block and returns all of it, zero padding included: padding cannot be told
    /// from data, so callers strip it themselves. A wrong key gives garbage, not a failure.
    /// </summary>
    public static byte[] Decrypt(byte[] toDecrypt, string prmKey, byte[] prmIV, int defaultBlockSize = DefaultBlockSize)
    {
        ArgumentNullException.ThrowIfNull(toDecrypt);
        return DecryptZeroPadded(toDecrypt, KeyOf(prmKey), prmIV, defaultBlockSize);
    }

    /// <summary>A fresh IV of one block from the secure random source.</summary>
    public static byte[] GetIV(int defaultBlockSize = DefaultBlockSize)
    {
        CheckRijndaelBlockSize(defaultBlockSize);
        return RandomNumberGenerator.GetBytes(defaultBlockSize / 8);
    }

    /// <summary>AES-CBC with PKCS#7: always adds 1 to 16 bytes of padding.</summary>
    public static byte[] EncryptByAES(byte[] toEncrypt, string prmKey, byte[] prmIV, int defaultBlockSize = DefaultBlockSizeForAES)
    {
        ArgumentNullException.ThrowIfNull(toEncrypt);
        CheckAesBlockSize(defaultBlockSize);
        return EncryptPkcs7(toEncrypt, KeyOf(prmKey), prmIV);
    }

    /// <summary>AES-CBC with PKCS#7; padding that does not check out (a wrong key, damaged data) fails.</summary>
    public static byte[] DecryptByAES(byte[] toDecrypt, string prmKey, byte[] prmIV, int defaultBlockSize = DefaultBlockSizeForAES)
    {
        ArgumentNullException.ThrowIfNull(toDecrypt);
        CheckAesBlockSize(defaultBlockSize);
        return DecryptPkcs7(toDecrypt, KeyOf(prmKey), prmIV);
    }

    public static byte[] GetIVForAES(int defaultBlockSize = DefaultBlockSizeForAES)
    {
        CheckAesBlockSize(defaultBlockSize);
        return RandomNumberGenerator.GetBytes(AesBlockSize / 8);
    }

    internal static byte[] EncryptZeroPadded(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key, byte[]? iv, int blockSize)
    {
        CheckRijndaelBlockSize(blockSize);
        CheckKey(key);
        CheckIV(iv, blockSize);
        if (blockSize == AesBlockSize)
        {
            using var aes = CreateAes(key);
            return aes.EncryptCbc(data, iv, PaddingMode.Zeros);
        }
        var blockBytes = blockSize / 8;
        var padded = new byte[(data.Length + blockBytes - 1) / blockBytes * blockBytes];
        data.CopyTo(padded);
        return RunRijndael(forEncryption: true, padded, key, iv, blockSize);
    }

    internal static byte[] DecryptZeroPadded(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key, byte[]? iv, int blockSize)
    {
        CheckRijndaelBlockSize(blockSize);
        CheckKey(key);
        CheckIV(iv, blockSize);
        CheckWholeBlocks(data.Length, blockSize);
        if (blockSize == AesBlockSize)
        {
            using var aes = CreateAes(key);
            return aes.DecryptCbc(data, iv, PaddingMode.Zeros);
        }
        return RunRijndael(forEncryption: false, data.ToArray(), key, iv, blockSize);
    }

    internal static byte[] EncryptPkcs7(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key, byte[]? iv)
    {
        CheckKey(key);
        CheckIV(iv, AesBlockSize);
        return AesProfile.Encrypt(data, key, iv);
    }

    internal static byte[] DecryptPkcs7(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key, byte[]? iv)
    {
        CheckKey(key);
        CheckIV(iv, AesBlockSize);
        CheckWholeBlocks(data.Length, AesBlockSize);
        try
        {
            return AesProfile.Decrypt(data, key, iv);
        }
        catch (CryptographicException e)
        {
            throw new EncryptionException("The PKCS#7 padding does not check out: the key is wrong or the data is damaged.", e);
        }
    }

    internal static byte[] FromBase64(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            throw new EncryptionException("The cipher text is not valid Base64.", e);
        }
    }

    internal static void CheckRijndaelBlockSize(int blockSize)
    {
        if (blockSize is not (128 or 192 or 256))
            throw new EncryptionException($"A block size of {blockSize} bits is not supported; use 128, 192 or 256.");
    }

    private static byte[] KeyOf(string prmKey)
    {
        ArgumentNullException.ThrowIfNull(prmKey);
        return Utf8.GetBytes(prmKey);
    }

    private static void CheckKey(ReadOnlySpan<byte> key)
    {
        if (key.Length is not (16 or 24 or 32))
            throw new EncryptionException($"The key is {key.Length} bytes long; it must be 16, 24 or 32 bytes (128, 192 or 256 bits).");
    }

    private static void CheckIV([System.Diagnostics.CodeAnalysis.NotNull] byte[]? iv, int blockSize)
    {
        if (iv == null)
            throw new EncryptionException("An IV is required: cipher text made with an IV nobody kept could never be decrypted.");
        if (iv.Length != blockSize / 8)
            throw new EncryptionException($"The IV is {iv.Length} bytes long; a {blockSize}-bit block needs {blockSize / 8}.");
    }

    private static void CheckAesBlockSize(int blockSize)
    {
        if (blockSize != AesBlockSize)
            throw new EncryptionException($"AES has a 128-bit block; a block size of {blockSize} bits is not supported.");
    }

    private static void CheckWholeBlocks(int length, int blockSize)
    {
        if (length % (blockSize / 8) != 0)
            throw new EncryptionException($"The cipher text is {length} bytes long, not a whole number of {blockSize / 8}-byte blocks.");
    }

    private static Aes CreateAes(ReadOnlySpan<byte> key)
    {
        var aes = Aes.Create();
        aes.Key = key.ToArray();
        return aes;
    }

    // Rijndael with a block wider than AES's, as first published; the input is already whole blocks.
    private static byte[] RunRijndael(bool forEncryption, byte[] input, ReadOnlySpan<byte> key, byte[] iv, int blockSize)
    {
        var cipher = new CbcBlockCipher(new RijndaelEngine(blockSize));
        cipher.Init(forEncryption, new ParametersWithIV(new KeyParameter(key), iv));
        var output = new byte[input.Length];
        var blockBytes = blockSize / 8;
        for (var offset = 0; offset < input.Length; offset += blockBytes) cipher.ProcessBlock(input, offset, output, offset);
        return output;
    }
}
