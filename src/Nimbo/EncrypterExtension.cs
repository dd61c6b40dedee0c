using System.Security.Cryptography;

namespace Nimbo;

/// <summary>
/// Password-based Rijndael (CBC, zero padding): key and IV both come from one PBKDF2-HMAC-SHA1
/// derivation (1000 iterations) of the password and salt, the key first and the IV right after
/// it. Deterministic: the same password, salt and sizes always give the same cipher text.
/// </summary>
public static class EncrypterExtension
{
    internal const int Iterations = 1000;
    private const int MinimumSaltBytes = 8;

    public static string EncryptByPassword(string password, string salt, string prmToEncrypt,
        int keySize = Encrypter.DefaultKeySize, int blockSize = Encrypter.DefaultBlockSize)
    {
        ArgumentNullException.ThrowIfNull(prmToEncrypt);
        return Convert.ToBase64String(EncryptByPassword(password, salt, Encrypter.Utf8.GetBytes(prmToEncrypt), keySize, blockSize));
    }

    public static byte[] EncryptByPassword(string password, string salt, byte[] toEncrypt,
        int keySize = Encrypter.DefaultKeySize, int blockSize = Encrypter.DefaultBlockSize)
    {
        ArgumentNullException.ThrowIfNull(toEncrypt);
        var (key, iv) = DeriveKeyAndIV(password, salt, keySize, blockSize);
        return Encrypter.EncryptZeroPadded(toEncrypt, key, iv, blockSize);
    }

    /// <summary>Decrypts and decodes as UTF-8; the zero padding stays. A wrong password gives garbage, not a failure.</summary>
    public static string DecryptByPassword(string password, string salt, string prmToDecrypt,
        int keySize = Encrypter.DefaultKeySize, int blockSize = Encrypter.DefaultBlockSize) =>
        Encrypter.Utf8.GetString(DecryptByPassword(password, salt, Encrypter.FromBase64(prmToDecrypt), keySize, blockSize));

    public static byte[] DecryptByPassword(string password, string salt, byte[] toDecrypt,
        int keySize = Encrypter.DefaultKeySize, int blockSize = Encrypter.DefaultBlockSize)
    {
        ArgumentNullException.ThrowIfNull(toDecrypt);
        var (key, iv) = DeriveKeyAndIV(password, salt, keySize, blockSize);
        return Encrypter.DecryptZeroPadded(toDecrypt, key, iv, blockSize);
    }

    internal static (byte[] Key, byte[] IV) DeriveKeyAndIV(string password, string salt, int keySize, int blockSize)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(salt);
        if (keySize is not (128 or 192 or 256))
            throw new EncryptionException($"A key size of {keySize} bits is not supported; use 128, 192 or 256.");
        Encrypter.CheckRijndaelBlockSize(blockSize);
        var saltBytes = Encrypter.Utf8.GetBytes(salt);
        if (saltBytes.Length < MinimumSaltBytes)
            throw new EncryptionException($"The salt is {saltBytes.Length} bytes of UTF-8; at least {MinimumSaltBytes} are needed.");
        var stream = Derive(Encrypter.Utf8.GetBytes(password), saltBytes, Iterations, keySize / 8 + blockSize / 8);
        return (stream[..(keySize / 8)], stream[(keySize / 8)..]);
    }

    // HMAC-SHA1 and the iteration count are fixed by the data already written with them.
    internal static byte[] Derive(byte[] password, byte[] salt, int iterations, int length) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA1, length);
}
