/*
 * Runs the built ContentServer executable as a child process and checks what a shell would see:
 * its output, its reaction to SIGTERM and its exit code. Tests launch it through Start, which
 * records the process so that Dispose can kill it before deleting the folder it serves. Port 0
 * lets the system pick a free port, so the SIGTERM test must read the real address from the first
 * output line before it can send a request.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace ContentServer.Tests;

/// <summary>The content server as the program a developer starts.</summary>
public sealed partial class ContentServerProcessTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string root = Directory.CreateTempSubdirectory("content-server-process-").FullName;
    private readonly List<Process> started = [];

    public void Dispose()
    {
        // a test that failed half way leaves no server behind
        foreach (var process in started)
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task SIGTERM_stops_it_cleanly_as_Ctrl_C_does()
    {
        File.WriteAllText(Path.Combine(root, "hello.txt"), "hello");
        var server = Start(root, "--url", "http://127.0.0.1:0");
        // This line is also the sign that the server is ready. The time limit turns a silent
        // server into a failed test instead of a hang.
        var first = await server.StandardOutput.ReadLineAsync().WaitAsync(Patience);
        var address = ServingAt().Match(first ?? "");
        Assert.True(address.Success, $"no address in \"{first}\"");
        using (var client = new HttpClient()) Assert.Equal("hello", await client.GetStringAsync(address.Groups[1].Value + "hello.txt"));

        using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString()])) await kill.WaitForExitAsync();
        // Reading to the end completes once the output is closed, and returns only what follows
        // the line already taken.
        var rest = await server.StandardOutput.ReadToEndAsync().WaitAsync(Patience);
        await server.WaitForExitAsync().WaitAsync(Patience);

        Assert.Equal(0, server.ExitCode);
        Assert.Contains("stopping on SIGTERM", rest);
    }

    [Fact]
    public async Task A_bad_address_is_one_line_and_exit_code_2()
    {
        var server = Start(root, "--url", "http://256.1.1.1:8080");
        var errors = await server.StandardError.ReadToEndAsync().WaitAsync(Patience);
        await server.WaitForExitAsync().WaitAsync(Patience);

        Assert.Equal(2, server.ExitCode);
        // Exactly one non-empty line is allowed, so a stack trace would fail here.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: --url http://256.1.1.1:8080", line);
    }

    private Process Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "ContentServer"), arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        started.Add(process);
        return process;
    }

    /// <summary>
    /// Group 1 keeps the trailing slash, so a file name can be appended directly.
    /// </summary>
    [GeneratedRegex(@" at (http://\S+/) ")]
    private static partial Regex ServingAt();
}
