using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace ApiServer.Store;

/// <summary>
/// The embedded store: one SQLite file in the data folder, in WAL mode so readers never wait for
/// the writer. The file holds session keys, so it (and its -wal and -shm files, which SQLite
/// makes with the file's own mode) is readable by its owner only. Several server processes on
/// one machine may share the folder.
/// </summary>
public sealed class SqliteApiStore : SqlApiStore
{
    public const string FileName = "api.db";

    /// <summary>How long a write waits for another process's write before it fails.</summary>
    private const int BusySeconds = 30;

    /// <summary>The size of SQLite's file header: a file shorter than this but not empty is the start of a store cut off, which SQLite would take for a new one.</summary>
    private const int HeaderBytes = 100;

    /// <summary>The problems of a damaged file named in its start-up line; the check may list a hundred.</summary>
    private const int ProblemsNamed = 3;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string connectionString;

    /// <summary>One writer of this process at a time: they queue here instead of in SQLite's busy wait, which sleeps ever longer between tries.</summary>
    private readonly SemaphoreSlim writer = new(1, 1);

    private SqliteApiStore(string path)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = BusySeconds,
        }.ToString();
    }

    /// <summary>The store in <paramref name="dataDirectory"/>, its tables made or upgraded; <see cref="StoreUnavailableException"/> when the folder or the file cannot be used.</summary>
    public static SqliteApiStore Open(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        var path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            ProtectFiles(path);
            if (new FileInfo(path).Length is > 0 and < HeaderBytes and var length)
                throw new StoreUnavailableException($"{path} cannot be used: it is cut short ({length} bytes, not even a database header)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"the data folder {dataDirectory} cannot be used: {e.Message}", e);
        }
        var store = new SqliteApiStore(path);
        try
        {
            store.CreateSchema();
        }
        catch (SqliteException e)
        {
            store.Dispose();
            throw new StoreUnavailableException($"{path} cannot be used: {e.Message}", e);
        }
        return store;
    }

    public override void Dispose()
    {
        SqliteConnection.ClearAllPools();
        writer.Dispose();
    }

    protected override async Task<DbConnection> Connect(CancellationToken cancellation = default)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellation);
        // SQLite's own wait backs off in milliseconds, far finer than the driver's retry
        await Run(connection, null, $"PRAGMA busy_timeout = {BusySeconds * 1000}");
        return connection;
    }

    protected override async Task<IDisposable?> WriteTurn()
    {
        await writer.WaitAsync();
        return new Turn(writer);
    }

    /// <summary>BEGIN IMMEDIATE: the write lock is taken at the start, so a transaction never fails half-way on a lock it cannot upgrade.</summary>
    protected override Task<DbTransaction> BeginWrite(DbConnection connection) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    /// <summary>Makes the file owner-only before SQLite first opens it, and tightens one made world-readable by an older server.</summary>
    private static void ProtectFiles(string path)
    {
        if (OperatingSystem.IsWindows()) return; // there the folder's access list decides
        // an empty file is a new database to SQLite; another server may be making it at this moment
        using (new FileStream(path, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, UnixCreateMode = OwnerOnly })) { }
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            if (File.Exists(file)) File.SetUnixFileMode(file, OwnerOnly);
    }

    private void CreateSchema()
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        Execute(connection, null, $"PRAGMA busy_timeout = {BusySeconds * 1000}");
        using (var check = connection.CreateCommand())
        {
            // a damaged or foreign file fails here, at start, instead of in the middle of a request
            check.CommandText = "PRAGMA quick_check";
            if (check.ExecuteScalar() is string verdict && verdict != "ok") throw new SqliteException($"the database is damaged ({OneLine(verdict)})", 11);
        }
        Execute(connection, null, "PRAGMA journal_mode = WAL");
        using var transaction = connection.BeginTransaction(deferred: false);
        var version = Convert.ToInt32(Scalar(connection, transaction, "PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);
        if (version < 1)
        {
            Execute(connection, transaction, """
                CREATE TABLE IF NOT EXISTS users (user_id TEXT PRIMARY KEY, salt BLOB NOT NULL, hash BLOB NOT NULL, iterations INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS devices (uuid TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(user_id));
                CREATE TABLE IF NOT EXISTS sessions (session_id TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(user_id), shared_key TEXT NOT NULL, created INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS replies (reply_key BLOB PRIMARY KEY, expires INTEGER NOT NULL, answer BLOB NOT NULL);
                CREATE INDEX IF NOT EXISTS replies_expires ON replies (expires);
                CREATE INDEX IF NOT EXISTS sessions_user ON sessions (user_id);
                """);
            // sessions of the first layout counted seconds and had no last use
            Execute(connection, transaction, """
                ALTER TABLE sessions ADD COLUMN last_used INTEGER NOT NULL DEFAULT 0;
                UPDATE sessions SET created = created * 1000, last_used = created * 1000;
                CREATE INDEX sessions_last_used ON sessions (last_used);
                PRAGMA user_version = 1;
                """);
        }
        transaction.Commit();
    }

    /// <summary>The first problems the check lists, on one line.</summary>
    private static string OneLine(string verdict)
    {
        var problems = verdict.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(line => !line.StartsWith("***", StringComparison.Ordinal)).ToArray();
        return string.Join("; ", problems.Take(ProblemsNamed)) + (problems.Length > ProblemsNamed ? $"; {problems.Length - ProblemsNamed} more" : "");
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private sealed class Turn(SemaphoreSlim writer) : IDisposable
    {
        public void Dispose() => writer.Release();
    }
}
