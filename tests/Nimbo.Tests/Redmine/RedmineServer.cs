using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Testing;
using Nimbo.Redmine;

namespace Nimbo.Tests.Redmine;

/// <summary>
/// A real issue tracker on loopback for the client tests: the system's tracker installation run as an
/// instance of its own in a temporary folder (SQLite database, log, cache), seeded by one script and
/// served by a Rack server on a free port. Shared by every test of the collection.
/// </summary>
public sealed class RedmineServer : IDisposable
{
    private const string InstallFolder = "/usr/share/redmine";
    private const string RackServer = "/usr/bin/thin";
    // a seed or boot takes seconds on an idle machine and a few minutes at worst on a loaded one
    private static readonly TimeSpan startLimit = TimeSpan.FromMinutes(10);

    private readonly string root;
    private readonly Dictionary<string, string> environment;
    private Process server = null!;
    private readonly StringBuilder serverOutput = new();

    public RedmineServer()
    {
        if (!Directory.Exists(InstallFolder) || !File.Exists(RackServer))
            throw new InvalidOperationException(
                $"The tracker tests need Debian's redmine, redmine-sqlite and thin packages ({InstallFolder}, {RackServer}); .ci/run installs them.");
        root = Directory.CreateTempSubdirectory("redmine-tests-").FullName;
        foreach (var folder in new[] { "config", "log", "tmp/cache", "files", "db" }) Directory.CreateDirectory(Path.Combine(root, folder));
        File.WriteAllText(Path.Combine(root, "config", "database.yml"),
            $"production:\n  adapter: sqlite3\n  database: {Path.Combine(root, "db", "redmine.sqlite3")}\n  timeout: 5000\n");
        File.WriteAllText(Path.Combine(root, "config", "secret_key.txt"), Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32)));
        environment = new()
        {
            ["RAILS_ENV"] = "production",
            // the installation takes an instance's name as a folder below its own instances folder; climbing
            // out to the root reaches our temporary folder without touching the system's instances
            ["REDMINE_INSTANCE"] = string.Concat(Enumerable.Repeat("../", 12)) + root.TrimStart('/'),
        };

        Seed = RunSeed();
        // the free port is only known free until something else takes it: try another if the server cannot bind
        for (var attempt = 1; ; attempt++)
        {
            Port = LoopbackPort.Free();
            server = Start(RackServer, $"start -R config.ru -a 127.0.0.1 -p {Port} -e production", serverOutput);
            if (WaitUntilServing()) break;
            server.WaitForExit();
            server.Dispose();
            if (attempt == 3) throw new InvalidOperationException($"The tracker's server ended before it served:\n{Output()}");
        }
    }

    public RedmineSeed Seed { get; }

    public int Port { get; private set; }

    public string HostName => $"127.0.0.1:{Port}";

    /// <summary>The server's request log as written so far.</summary>
    public string Log
    {
        get
        {
            using var stream = new FileStream(Path.Combine(root, "log", "production.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd();
        }
    }

    /// <summary>A client on this server with the test user's key.</summary>
    public Nimbo.Redmine.Redmine Client(string? key = null) =>
        new(new RedmineConfig("http", HostName, Seed.project), key ?? Seed.key);

    public void Dispose()
    {
        if (!server.HasExited) server.Kill(entireProcessTree: true);
        server.WaitForExit();
        server.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private RedmineSeed RunSeed()
    {
        var output = new StringBuilder();
        var script = Path.Combine(AppContext.BaseDirectory, "Redmine", "seed.rb");
        using var seeding = Start(Path.Combine(InstallFolder, "bin", "rails"), $"runner {script}", output);
        if (!seeding.WaitForExit(startLimit))
        {
            seeding.Kill(entireProcessTree: true);
            throw new TimeoutException($"Seeding the tracker took longer than {startLimit}:\n{output}");
        }
        seeding.WaitForExit(); // drains the output readers
        const string marker = "SEED ";
        var line = output.ToString().Split('\n').FirstOrDefault(l => l.StartsWith(marker, StringComparison.Ordinal));
        if (seeding.ExitCode != 0 || line == null)
            throw new InvalidOperationException($"Seeding the tracker failed (exit {seeding.ExitCode}):\n{output}");
        return JsonUtility.FromJson<RedmineSeed>(line[marker.Length..]);
    }

    /// <summary>
    /// True once this instance answers; false when it ended first. The probe asks for the seeded user
    /// by its key: another server that took the port while ours was still booting (the other test
    /// project's tracker, say) does not know the key, so it is never mistaken for ours.
    /// </summary>
    private bool WaitUntilServing()
    {
        using var probe = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < startLimit)
        {
            if (server.HasExited) return false;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, $"http://{HostName}/users/current.json");
                request.Headers.Add("X-Redmine-API-Key", Seed.key);
                using var answer = probe.Send(request);
                if (answer.StatusCode == HttpStatusCode.OK && !server.HasExited) return true;
            }
            catch (HttpRequestException)
            {
                // not listening yet
            }
            catch (TaskCanceledException)
            {
                // still booting
            }
            Thread.Sleep(250);
        }
        throw new TimeoutException($"The tracker's server did not answer within {startLimit}:\n{Output()}");
    }

    private string Output()
    {
        lock (serverOutput) return serverOutput.ToString();
    }

    private Process Start(string program, string arguments, StringBuilder output)
    {
        var info = new ProcessStartInfo(program, arguments)
        {
            WorkingDirectory = InstallFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment) info.Environment[name] = value;
        var process = new Process { StartInfo = info };
        DataReceivedEventHandler collect = (_, e) =>
        {
            if (e.Data != null) lock (output) output.Append(e.Data).Append('\n');
        };
        process.OutputDataReceived += collect;
        process.ErrorDataReceived += collect;
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
