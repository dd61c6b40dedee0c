using System.Data.Common;

namespace ApiServer.Store;

/// <summary>
/// The store's queries, written once in the SQL both databases speak (upserts, RETURNING, named
/// parameters); each database adds how it connects, begins a write and lays out its tables.
/// Every value travels as a parameter. Transactions hold only quick statements: passwords are
/// hashed before one begins.
/// </summary>
public abstract class SqlApiStore : IApiStore
{
    /// <summary>A session's last use is written again only when it is older than this, so a busy session is not a write per request.</summary>
    private static readonly TimeSpan UseResolution = TimeSpan.FromMinutes(1);

    public async Task<byte[]> Enter(string uuid, string newUserId, UserSecret secret, Reply reply)
    {
        await using var connection = await Connect();
        using var turn = await WriteTurn();
        await using var transaction = await BeginWrite(connection);
        if (await Claim(connection, transaction, reply) is { } kept) return kept;
        var userId = await Rehash(connection, transaction, uuid, secret);
        if (userId == null)
        {
            await Run(connection, transaction, "INSERT INTO users (user_id, salt, hash, iterations) VALUES (@id, @salt, @hash, @n)",
                ("@id", newUserId), ("@salt", secret.Salt), ("@hash", secret.Hash), ("@n", secret.Iterations));
            // the unique uuid settles a race with another server on the same new device: the later one waits, then finds it
            var made = await Run(connection, transaction, "INSERT INTO devices (uuid, user_id) VALUES (@uuid, @id) ON CONFLICT (uuid) DO NOTHING",
                ("@uuid", uuid), ("@id", newUserId));
            if (made == 1)
            {
                userId = newUserId;
            }
            else
            {
                await Run(connection, transaction, "DELETE FROM users WHERE user_id = @id", ("@id", newUserId));
                userId = await Rehash(connection, transaction, uuid, secret) ?? throw new InvalidOperationException("A device vanished inside a transaction.");
            }
        }
        var answer = await Keep(connection, transaction, reply, userId);
        await transaction.CommitAsync();
        return answer;
    }

    public async Task<UserSecret?> SecretOf(string userId)
    {
        await using var connection = await Connect();
        await using var command = Command(connection, null, "SELECT salt, hash, iterations FROM users WHERE user_id = @id", ("@id", userId));
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return null;
        return new UserSecret((byte[])reader[0], (byte[])reader[1], Convert.ToInt32(reader[2], System.Globalization.CultureInfo.InvariantCulture));
    }

    public async Task<byte[]> OpenSession(string userId, NewSession session, int keepAtMost, Reply reply)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keepAtMost, 1);
        await using var connection = await Connect();
        using var turn = await WriteTurn();
        await using var transaction = await BeginWrite(connection);
        if (await Claim(connection, transaction, reply) is { } kept) return kept;
        // holding the user's row lets one login at a time trim that user's sessions
        await Run(connection, transaction, "UPDATE users SET iterations = iterations WHERE user_id = @id", ("@id", userId));
        var opened = session.Opened.ToUnixTimeMilliseconds();
        await Run(connection, transaction, "INSERT INTO sessions (session_id, user_id, shared_key, created, last_used) VALUES (@sid, @id, @key, @t, @t)",
            ("@sid", session.SessionId), ("@id", userId), ("@key", session.SharedKey), ("@t", opened));
        await Run(connection, transaction, """
            DELETE FROM sessions WHERE user_id = @id AND session_id NOT IN
              (SELECT session_id FROM sessions WHERE user_id = @id ORDER BY last_used DESC, created DESC LIMIT @n)
            """, ("@id", userId), ("@n", keepAtMost));
        var answer = await Keep(connection, transaction, reply, userId);
        await transaction.CommitAsync();
        return answer;
    }

    public async Task<string?> SharedKeyOf(string sessionId, DateTimeOffset now, DateTimeOffset idleSince)
    {
        await using var connection = await Connect();
        string key;
        long lastUsed;
        await using (var command = Command(connection, null, "SELECT shared_key, last_used FROM sessions WHERE session_id = @sid", ("@sid", sessionId)))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            if (!await reader.ReadAsync()) return null;
            key = reader.GetString(0);
            lastUsed = Convert.ToInt64(reader[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        if (lastUsed < idleSince.ToUnixTimeMilliseconds()) return null;
        if (now.ToUnixTimeMilliseconds() - lastUsed >= UseResolution.TotalMilliseconds)
            await Run(connection, null, "UPDATE sessions SET last_used = @t WHERE session_id = @sid AND last_used < @t",
                ("@sid", sessionId), ("@t", now.ToUnixTimeMilliseconds()));
        return key;
    }

    public async Task<byte[]?> ReplyTo(byte[] key, DateTimeOffset now)
    {
        await using var connection = await Connect();
        await using var command = Command(connection, null, "SELECT answer FROM replies WHERE reply_key = @k AND expires > @now",
            ("@k", key), ("@now", now.ToUnixTimeMilliseconds()));
        return await command.ExecuteScalarAsync() as byte[];
    }

    public async Task<int> SessionCount(string userId)
    {
        await using var connection = await Connect();
        await using var command = Command(connection, null, "SELECT COUNT(*) FROM sessions WHERE user_id = @id", ("@id", userId));
        return Convert.ToInt32(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public virtual async Task Sweep(DateTimeOffset now, DateTimeOffset idleSince)
    {
        await using var connection = await Connect();
        await Run(connection, null, "DELETE FROM replies WHERE expires <= @now", ("@now", now.ToUnixTimeMilliseconds()));
        await Run(connection, null, "DELETE FROM sessions WHERE last_used < @t", ("@t", idleSince.ToUnixTimeMilliseconds()));
    }

    public async Task ForgetSessions()
    {
        await using var connection = await Connect();
        await Run(connection, null, "DELETE FROM sessions");
    }

    public async Task Ping(CancellationToken cancellation)
    {
        await using var connection = await Connect(cancellation);
        await using var command = Command(connection, null, "SELECT 1");
        await command.ExecuteScalarAsync(cancellation);
    }

    public abstract void Dispose();

    /// <summary>An open connection.</summary>
    protected abstract Task<DbConnection> Connect(CancellationToken cancellation = default);

    /// <summary>Held for the whole of a write transaction; none by default: the database orders writers itself.</summary>
    protected virtual Task<IDisposable?> WriteTurn() => Task.FromResult<IDisposable?>(null);

    /// <summary>A transaction that writes; on a busy database it waits rather than fails.</summary>
    protected abstract Task<DbTransaction> BeginWrite(DbConnection connection);

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    protected static async Task<int> Run(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>Sets the password hash of the device's user; the user id, or null for a device not yet known.</summary>
    private static async Task<string?> Rehash(DbConnection connection, DbTransaction transaction, string uuid, UserSecret secret)
    {
        await using var command = Command(connection, transaction, """
            UPDATE users SET salt = @salt, hash = @hash, iterations = @n
            WHERE user_id = (SELECT user_id FROM devices WHERE uuid = @uuid) RETURNING user_id
            """, ("@uuid", uuid), ("@salt", secret.Salt), ("@hash", secret.Hash), ("@n", secret.Iterations));
        return await command.ExecuteScalarAsync() as string;
    }

    /// <summary>
    /// Takes the reply's key for this transaction (over an expired answer too); when another
    /// request already holds it, the answer kept there. A request racing an identical one waits
    /// for it on the key and then gets its answer.
    /// </summary>
    private static async Task<byte[]?> Claim(DbConnection connection, DbTransaction transaction, Reply reply)
    {
        await using (var claim = Command(connection, transaction, """
            INSERT INTO replies (reply_key, expires, answer) VALUES (@k, @e, @a)
            ON CONFLICT (reply_key) DO UPDATE SET expires = excluded.expires, answer = excluded.answer WHERE replies.expires <= @now
            RETURNING expires
            """, ("@k", reply.Key), ("@e", reply.Expires.ToUnixTimeMilliseconds()), ("@a", Array.Empty<byte>()), ("@now", reply.Now.ToUnixTimeMilliseconds())))
        {
            if (await claim.ExecuteScalarAsync() != null) return null;
        }
        await using var kept = Command(connection, transaction, "SELECT answer FROM replies WHERE reply_key = @k", ("@k", reply.Key));
        return await kept.ExecuteScalarAsync() as byte[] ?? throw new InvalidOperationException("A kept answer vanished inside a transaction.");
    }

    private static async Task<byte[]> Keep(DbConnection connection, DbTransaction transaction, Reply reply, string userId)
    {
        var answer = reply.Answer(userId);
        await Run(connection, transaction, "UPDATE replies SET answer = @a WHERE reply_key = @k", ("@k", reply.Key), ("@a", answer));
        return answer;
    }
}
