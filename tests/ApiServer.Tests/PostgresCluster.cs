using System.Diagnostics;
using System.Globalization;
using Engine.Testing;
using Npgsql;

namespace ApiServer.Tests;

/// <summary>
/// A private PostgreSQL cluster for the whole test run: initdb and pg_ctl in a temporary folder,
/// on a free loopback port, as the postgres user when the tests run as root (initdb refuses root).
/// Each test takes a database of its own.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    public const string Collection = "PostgreSQL";

    public const string Missing = "PostgreSQL is not installed (no initdb and pg_ctl under /usr/lib/postgresql/*/bin); apt-get install postgresql";

    private readonly string root = "";
    private readonly int port;
    private int databases;

    public PostgresCluster()
    {
        if (Binaries == null) return;
        root = Directory.CreateTempSubdirectory("pg-cluster-").FullName;
        if (Environment.IsPrivilegedProcess) Run("chown", "postgres", root);
        Run(Path.Combine(Binaries, "initdb"), "-D", Path.Combine(root, "data"), "-U", "nimbo", "--auth=trust", "-E", "UTF8");
        port = LoopbackPort.Free();
        Run(Path.Combine(Binaries, "pg_ctl"), "-D", Path.Combine(root, "data"), "-l", Path.Combine(root, "server.log"), "-w", "start", "-o",
            $"-p {port.ToString(CultureInfo.InvariantCulture)} -k {root} -c listen_addresses=127.0.0.1 -c max_connections=400 -c fsync=off");
    }

    /// <summary>The folder of initdb and pg_ctl of the newest installed PostgreSQL, or null.</summary>
    public static string? Binaries { get; } = FindBinaries();

    /// <summary>A connection string to the cluster's administrative database.</summary>
    public string Administration => ConnectionString("postgres");

    /// <summary>A new empty database; its connection string.</summary>
    public string NewDatabase()
    {
        var name = "test" + Interlocked.Increment(ref databases).ToString(CultureInfo.InvariantCulture);
        using var connection = new NpgsqlConnection(Administration);
        connection.Open();
        using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        command.ExecuteNonQuery();
        return ConnectionString(name);
    }

    public void Dispose()
    {
        if (Binaries == null) return;
        NpgsqlConnection.ClearAllPools();
        Run(Path.Combine(Binaries, "pg_ctl"), "-D", Path.Combine(root, "data"), "-m", "immediate", "-w", "stop");
        Directory.Delete(root, recursive: true);
    }

    private string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={port.ToString(CultureInfo.InvariantCulture)};Username=nimbo;Database={database};Maximum Pool Size=150";

    private static string? FindBinaries() =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(folder => Path.Combine(folder, "bin"))
                .Where(bin => File.Exists(Path.Combine(bin, "initdb")) && File.Exists(Path.Combine(bin, "pg_ctl")))
                .OrderBy(bin => int.TryParse(Path.GetFileName(Path.GetDirectoryName(bin)), out var major) ? major : 0)
                .LastOrDefault()
            : null;

    /// <summary>Runs a command to its end (as postgres when root, except chown itself); its output on failure.</summary>
    private static void Run(string program, params string[] arguments)
    {
        var asPostgres = Environment.IsPrivilegedProcess && program != "chown";
        var start = new ProcessStartInfo(asPostgres ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (asPostgres)
        {
            foreach (var argument in new[] { "-u", "postgres", "--", program }) start.ArgumentList.Add(argument);
        }
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} ended with {process.ExitCode}: {output.Result}{error}");
    }
}
