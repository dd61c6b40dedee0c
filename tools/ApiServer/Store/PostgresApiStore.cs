using System.Data.Common;
using Npgsql;

namespace ApiServer.Store;

/// <summary>
/// The shared store: one PostgreSQL database for any number of server instances. The layout is
/// made or upgraded at start under an advisory lock, so instances started together take turns;
/// the version reached is kept in schema_version.
/// </summary>
public sealed class PostgresApiStore : SqlApiStore
{
    /// <summary>The advisory lock the layout is changed under ("NimboApi" in ASCII).</summary>
    private const long SchemaLock = 0x4E696D626F417069;

    /// <summary>Each step brings the layout from the version before it to its own.</summary>
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE users (user_id TEXT PRIMARY KEY, salt BYTEA NOT NULL, hash BYTEA NOT NULL, iterations INTEGER NOT NULL);
        CREATE TABLE devices (uuid TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users (user_id));
        CREATE TABLE sessions (session_id TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users (user_id), shared_key TEXT NOT NULL,
                               created BIGINT NOT NULL, last_used BIGINT NOT NULL);
        CREATE INDEX sessions_user ON sessions (user_id);
        CREATE INDEX sessions_last_used ON sessions (last_used);
        CREATE TABLE replies (reply_key BYTEA PRIMARY KEY, expires BIGINT NOT NULL, answer BYTEA NOT NULL);
        CREATE INDEX replies_expires ON replies (expires);
        """,
    ];

    /// <summary>Rows one sweeping statement removes at most, so none holds many locks for long.</summary>
    private const int SweepBatch = 1000;

    private readonly NpgsqlDataSource source;

    private PostgresApiStore(NpgsqlDataSource source) => this.source = source;

    /// <summary>"database D at H:P" of a connection string, without its password.</summary>
    public static string Describe(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        return $"PostgreSQL database {builder.Database ?? builder.Username} at {builder.Host}:{builder.Port}";
    }

    /// <summary>The store of the database the connection string names, its layout made or upgraded; <see cref="StoreUnavailableException"/> when it cannot be reached or used.</summary>
    public static async Task<PostgresApiStore> Open(string connectionString)
    {
        NpgsqlDataSource source;
        try
        {
            source = NpgsqlDataSource.Create(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new StoreUnavailableException($"the database setting is not a valid connection string: {e.Message}", e);
        }
        var store = new PostgresApiStore(source);
        try
        {
            await store.CreateSchema();
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or InvalidOperationException)
        {
            await source.DisposeAsync();
            throw new StoreUnavailableException($"{Describe(connectionString)} cannot be used: {e.Message}", e);
        }
        return store;
    }

    public override void Dispose() => source.Dispose();

    /// <summary>
    /// Removes in batches and skips rows a transaction holds, so two instances sweeping at once never
    /// wait on each other; batches follow one another until one comes back short, since a busy
    /// server keeps more answers a minute than one batch holds.
    /// </summary>
    public override async Task Sweep(DateTimeOffset now, DateTimeOffset idleSince)
    {
        await using var connection = await Connect();
        while (await Run(connection, null, """
            DELETE FROM replies WHERE reply_key IN (SELECT reply_key FROM replies WHERE expires <= @now LIMIT @n FOR UPDATE SKIP LOCKED)
            """, ("@now", now.ToUnixTimeMilliseconds()), ("@n", SweepBatch)) == SweepBatch) { }
        while (await Run(connection, null, """
            DELETE FROM sessions WHERE session_id IN (SELECT session_id FROM sessions WHERE last_used < @t LIMIT @n FOR UPDATE SKIP LOCKED)
            """, ("@t", idleSince.ToUnixTimeMilliseconds()), ("@n", SweepBatch)) == SweepBatch) { }
    }

    protected override async Task<DbConnection> Connect(CancellationToken cancellation = default) =>
        await source.OpenConnectionAsync(cancellation);

    /// <summary>Read committed: each statement sees what others committed before it, which the upserts rely on.</summary>
    protected override async Task<DbTransaction> BeginWrite(DbConnection connection) =>
        await ((NpgsqlConnection)connection).BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted);

    private async Task CreateSchema()
    {
        await using var connection = await source.OpenConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        await Run(connection, transaction, "SELECT pg_advisory_xact_lock(@lock)", ("@lock", SchemaLock));
        await Run(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        await using (var read = Command(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version"))
        {
            var version = Convert.ToInt32(await read.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
            for (var step = version; step < Steps.Length; step++) await Run(connection, transaction, Steps[step]);
            if (version < Steps.Length)
            {
                await Run(connection, transaction, "DELETE FROM schema_version");
                await Run(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", Steps.Length));
            }
        }
        await transaction.CommitAsync();
    }
}
