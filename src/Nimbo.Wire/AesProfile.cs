using System.Security.Cryptography;

namespace Nimbo.Network;

/// <summary>
/// The wire's cipher: AES in CBC mode with PKCS#7 padding and a 16-byte IV from the secure random
/// source. Keys must be 16, 24 or 32 bytes; failures are <see cref="CryptographicException"/>s.
/// </summary>
public static class AesProfile
{
    public const int IVLength = 16;

    public static byte[] NewIV() => RandomNumberGenerator.GetBytes(IVLength);

    public static byte[] Encrypt(ReadOnlySpan<byte> plain, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        using var aes = Create(key);
        return aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(ReadOnlySpan<byte> cipher, ReadOnlySpan<byte> key, ReadOnlySpan<byte> iv)
    {
        using var aes = Create(key);
        return aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
    }

    private static Aes Create(ReadOnlySpan<byte> key)
    {
        var aes = Aes.Create();
        aes.Key = key.ToArray();
        return aes;
    }
}
