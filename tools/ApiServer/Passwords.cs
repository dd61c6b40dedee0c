using System.Security.Cryptography;
using ApiServer.Store;

namespace ApiServer;

/// <summary>Passwords and tokens: new ones from the secure random source, kept only as salted PBKDF2-SHA256 hashes.</summary>
internal static class Passwords
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>Random URL-safe text, 6 bits a character.</summary>
    public static string Token(int characters) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(characters * 3 / 4)).Replace('+', '-').Replace('/', '_');

    public static UserSecret Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new UserSecret(salt, Derive(password, salt, iterations), iterations);
    }

    /// <summary>
    /// Whether <paramref name="password"/> is the one <paramref name="secret"/> was made from. For an
    /// unknown user (null) the same work is done, so the answer time does not tell which ids exist.
    /// </summary>
    public static bool Verify(string password, UserSecret? secret, int iterations)
    {
        if (secret == null)
        {
            Derive(password, new byte[SaltBytes], iterations);
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(Derive(password, secret.Salt, secret.Iterations), secret.Hash);
    }

    private static byte[] Derive(string password, byte[] salt, int rounds) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, rounds, HashAlgorithmName.SHA256, HashBytes);
}
