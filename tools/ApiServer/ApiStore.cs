using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace ApiServer;

/// <summary>
/// Devices, users and sessions in one SQLite file. Every call opens its own connection and the
/// handlers keep nothing in memory, so several server processes can share the file. Passwords
/// are kept only as salted PBKDF2-SHA256 hashes.
/// </summary>
public sealed class ApiStore
{
    public const string FileName = "api.db";

    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private readonly string connectionString;
    private readonly int iterations;

    public ApiStore(string dataDirectory, int passwordIterations)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        Directory.CreateDirectory(dataDirectory);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDirectory, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = 10,
            Pooling = false,
        }.ToString();
        iterations = passwordIterations;
        using var connection = Open();
        Run(connection, "PRAGMA journal_mode=WAL;");
        Run(connection, """
            CREATE TABLE IF NOT EXISTS users (user_id TEXT PRIMARY KEY, salt BLOB NOT NULL, hash BLOB NOT NULL, iterations INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS devices (uuid TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(user_id));
            CREATE TABLE IF NOT EXISTS sessions (session_id TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(user_id), shared_key TEXT NOT NULL, created INTEGER NOT NULL);
            """);
    }

    /// <summary>
    /// The user of <paramref name="uuid"/>, made on the device's first entry, with a new password.
    /// A repeated entry of the same device (a retry whose answer was lost) is the same user; the
    /// new password replaces the old one, which the server never kept.
    /// </summary>
    public (string UserId, string Password) Enter(string uuid)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        var userId = Scalar(connection, "SELECT user_id FROM devices WHERE uuid = $uuid", ("$uuid", uuid)) as string;
        var password = Token(24);
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Hash(password, salt, iterations);
        if (userId == null)
        {
            userId = Guid.NewGuid().ToString("N");
            Run(connection, "INSERT INTO users (user_id, salt, hash, iterations) VALUES ($id, $salt, $hash, $n)",
                ("$id", userId), ("$salt", salt), ("$hash", hash), ("$n", iterations));
            Run(connection, "INSERT INTO devices (uuid, user_id) VALUES ($uuid, $id)", ("$uuid", uuid), ("$id", userId));
        }
        else
        {
            Run(connection, "UPDATE users SET salt = $salt, hash = $hash, iterations = $n WHERE user_id = $id",
                ("$id", userId), ("$salt", salt), ("$hash", hash), ("$n", iterations));
        }
        transaction.Commit();
        return (userId, password);
    }

    /// <summary>A new session with a fresh shared key when the credentials check out; null otherwise.</summary>
    public (string SessionId, string SharedKey)? Login(string userId, string password)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT salt, hash, iterations FROM users WHERE user_id = $id";
        command.Parameters.AddWithValue("$id", userId);
        byte[] salt, stored;
        int rounds;
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read())
            {
                // the same work as for a known user, so the answer time does not tell which ids exist
                Hash(password, new byte[SaltBytes], iterations);
                return null;
            }
            salt = (byte[])reader[0];
            stored = (byte[])reader[1];
            rounds = reader.GetInt32(2);
        }
        if (!CryptographicOperations.FixedTimeEquals(Hash(password, salt, rounds), stored)) return null;
        var session = (SessionId: Token(32), SharedKey: Token(48));
        Run(connection, "INSERT INTO sessions (session_id, user_id, shared_key, created) VALUES ($sid, $id, $key, $t)",
            ("$sid", session.SessionId), ("$id", userId), ("$key", session.SharedKey), ("$t", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        return session;
    }

    /// <summary>The shared key of a session, or null when the session is unknown.</summary>
    public string? SharedKeyOf(string sessionId)
    {
        using var connection = Open();
        return Scalar(connection, "SELECT shared_key FROM sessions WHERE session_id = $sid", ("$sid", sessionId)) as string;
    }

    /// <summary>Forgets every session (as a server whose session store was cleared).</summary>
    public void ForgetSessions()
    {
        using var connection = Open();
        Run(connection, "DELETE FROM sessions");
    }

    /// <summary>Random URL-safe text from the secure random source, 6 bits a character.</summary>
    private static string Token(int characters) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(characters * 3 / 4)).Replace('+', '-').Replace('/', '_');

    private static byte[] Hash(string password, byte[] salt, int rounds) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, rounds, HashAlgorithmName.SHA256, HashBytes);

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private static void Run(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command.ExecuteScalar();
    }
}
