/*
 * Starts the built server as a child process and judges it by exit code and printed lines. The
 * theory prepares one broken setting per case, lets `ServerChild.Run` wait for the process to end,
 * and compares its single error line with the expected start. The cases with a bad `api.db` first
 * fill a real SQLite store through `StoreWithUsers`, close it, and then spoil the closed file. The
 * other two tests cover the good endings: the usage text, and a SIGTERM after real requests.
 */
using System.Net;
using System.Net.Sockets;
using ApiServer.Store;
using Engine.Testing;

namespace ApiServer.Tests;

/// <summary>The server's process: a problem at start is one line and exit code 1; SIGTERM stops it cleanly.</summary>
public class StartupTests
{
    /// <summary>
    /// Each row holds a case name, which the switch in the test selects on, and the start of the
    /// expected line after "ApiServer: ". PORT stands for a port known only at run time. A name
    /// without a case of its own falls to the default branch, the bad connection string, so a new
    /// row needs a new case.
    /// </summary>
    public static TheoryData<string, string> Problems() => new()
    {
        { "taken port", "port PORT cannot be used: " },
        { "short key", "the initial shared key has 5 characters; it needs at least 32" },
        { "folder that cannot be made", "the data folder /proc/nope cannot be used: " },
        { "api.db that is not a database", "api.db cannot be used: " },
        { "api.db cut short", "api.db cannot be used: " },
        { "api.db cut to a few bytes", "api.db cannot be used: it is cut short (40 bytes" },
        { "api.db damaged inside", "api.db cannot be used: the database is damaged (" },
        { "unreachable PostgreSQL", "PostgreSQL database nimbo at 127.0.0.1:PORT cannot be used: " },
        { "database setting that is no connection string", "the database setting is not a valid connection string" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public async Task AProblemAtStartIsOneLineNamingItAndExitCode1(string problem, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("api-start-").FullName;
        // Port 0 lets the system choose, and the listener holds that port until the test ends, so
        // the server cannot bind it in the "taken port" case.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        // Nothing may listen here: the PostgreSQL case connects to this port and expects to fail.
        var free = LoopbackPort.Free();
        var environment = new Dictionary<string, string>();
        string[] arguments = ["--data-dir", folder];
        switch (problem)
        {
            case "taken port":
                arguments = [.. arguments, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)];
                break;
            case "short key":
                // `ServerChild` applies these entries after its own valid key, so this one wins.
                // Its 5 characters are the 5 in the expected line.
                environment[Program.InitialKeyVariable] = "short";
                break;
            case "folder that cannot be made":
                // `/proc` is the kernel's own file system, where not even root can make a folder.
                arguments = ["--data-dir", "/proc/nope"];
                break;
            case "api.db that is not a database":
                await File.WriteAllTextAsync(Path.Combine(folder, SqliteApiStore.FileName), "not a database, but a note someone saved here\n");
                break;
            case "api.db cut short":
                await CutShortStore(folder, keep: length => length / 2);
                break;
            case "api.db cut to a few bytes":
                // An SQLite file begins with a 100-byte header, so 40 bytes do not even hold that.
                await CutShortStore(folder, keep: _ => 40);
                break;
            case "api.db damaged inside":
                await DamagedStore(folder);
                break;
            case "unreachable PostgreSQL":
                arguments = ["--database", $"Host=127.0.0.1;Port={free};Username=nimbo;Database=nimbo;Password=hunter2-secret"];
                break;
            default:
                // The setting comes through the environment here, and `--data-dir` is dropped so
                // that the database is the only store named.
                environment[Program.DatabaseVariable] = "Host=127.0.0.1;Port=notanumber";
                arguments = [];
                break;
        }

        var (code, output, errors) = await ServerChild.Run(environment, arguments);
        Directory.Delete(folder, recursive: true);

        Assert.Equal(1, code);
        Assert.Empty(output);
        var line = Assert.Single(errors);
        // The folder is cut out of the line because its name is random, which leaves "api.db
        // cannot be used: ". Only the start is compared, as the rows leave out the detail that
        // follows.
        Assert.StartsWith("ApiServer: " + expected.Replace("PORT", (problem == "taken port" ? port : free).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal),
            line.Replace(folder + "/", "", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2-secret", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task HelpPrintsTheUsageAndExits0()
    {
        var (code, output, errors) = await ServerChild.Run(null, "--help");

        Assert.Equal(0, code);
        Assert.Empty(errors);
        Assert.StartsWith("Usage: ApiServer (--data-dir DIR | --database CONNECTION)", output[0], StringComparison.Ordinal);
        Assert.Contains(output, line => line.Contains("--public-url URL", StringComparison.Ordinal));
    }

    [Fact]
    public async Task SigtermStopsTheServerWithExitCode0()
    {
        var folder = Directory.CreateTempSubdirectory("api-start-").FullName;
        using var server = await ServerChild.Start("--data-dir", folder);
        await Wire.SignUp(server.HostName, Guid.NewGuid().ToString());

        server.Terminate();
        // This wait also drains the redirected output, so the last element of `Output` below
        // really is the last line printed.
        var code = await server.WaitForExit();
        Directory.Delete(folder, recursive: true);

        Assert.Equal(0, code);
        Assert.Empty(server.Errors);
        Assert.Equal("API server stopped", server.Output[^1]);
        Assert.Contains(server.Output, line => line.StartsWith("POST /user/login/ 200 0 ", StringComparison.Ordinal));
    }

    /// <summary>A store with a few users whose file is then cut short, as a full disk or a copy broken off leaves it.</summary>
    private static async Task CutShortStore(string folder, Func<long, long> keep)
    {
        var path = await StoreWithUsers(folder);
        using var file = new FileStream(path, FileMode.Open);
        file.SetLength(keep(file.Length));
    }

    /// <summary>A store with a few users whose pages past the first few are overwritten, which the integrity check reports as many lines.</summary>
    private static async Task DamagedStore(string folder)
    {
        var path = await StoreWithUsers(folder);
        using var file = new FileStream(path, FileMode.Open);
        // Bytes 32768 to 49151 are overwritten. The header and the pages before them stay whole,
        // so the file still looks like a database. It must be longer than 32768 bytes for this to
        // hit stored pages, hence the 200 users.
        file.Position = 8 * 4096;
        file.Write(Enumerable.Repeat((byte)0xFF, 4 * 4096).ToArray());
    }

    private static async Task<string> StoreWithUsers(string folder)
    {
        using (var store = SqliteApiStore.Open(folder))
        {
            // The low and high byte of `i` form the reply key, so all 200 keys differ and no entry
            // is answered from an earlier one.
            for (var i = 0; i < 200; i++)
                await store.Enter("device-" + i, "user-" + i, new UserSecret(new byte[16], new byte[32], 1000),
                    new Reply([(byte)i, (byte)(i >> 8)], DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddDays(1), _ => new byte[100]));
        }
        var path = Path.Combine(folder, SqliteApiStore.FileName);
        // SQLite removes the write-ahead log when the last connection closes cleanly. Were it
        // still there, the main file might lack data, and the damage done to it would prove
        // little.
        Assert.False(File.Exists(path + "-wal"));
        return path;
    }
}
