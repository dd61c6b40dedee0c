using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace ApiServer.Tests;

/// <summary>
/// The API server as a process of its own (the built ApiServer.dll), for what only a process
/// shows: its exit code and lines, SIGTERM, and kill -9. It listens on a free port.
/// </summary>
internal sealed partial class ServerChild : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(2);
    private readonly Process process;
    private readonly List<string> output = [];
    private readonly List<string> errors = [];
    private readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerChild(IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ApiServer.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment[Program.InitialKeyVariable] = ClientHarness.InitialKey;
        start.Environment.Remove(Program.DatabaseVariable);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        process = new Process { StartInfo = start, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data == null) return;
            lock (output) output.Add(line.Data);
            if (ListeningLine().Match(line.Data) is { Success: true } match) listening.TrySetResult(match.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data != null) lock (errors) errors.Add(line.Data);
        };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("The server ended before it listened."));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>"127.0.0.1:PORT".</summary>
    public string HostName { get; private set; } = "";

    public string[] Output
    {
        get { lock (output) return [.. output]; }
    }

    public string[] Errors
    {
        get { lock (errors) return [.. errors]; }
    }

    public bool HasExited => process.HasExited;

    /// <summary>A server on a free port with fast password hashes and <paramref name="arguments"/>, once it listens.</summary>
    public static async Task<ServerChild> Start(params string[] arguments)
    {
        var child = new ServerChild(["--port", "0", "--password-iterations", "1000", .. arguments], null);
        try
        {
            child.HostName = await child.listening.Task.WaitAsync(StartLimit);
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            child.Dispose();
            throw new InvalidOperationException($"The server did not start: {string.Join('\n', child.Errors)}", e);
        }
        return child;
    }

    /// <summary>Runs the server with exactly <paramref name="arguments"/> to its end.</summary>
    public static async Task<(int ExitCode, string[] Output, string[] Errors)> Run(IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        using var child = new ServerChild(arguments, environment);
        var code = await child.WaitForExit();
        return (code, child.Output, child.Errors);
    }

    /// <summary>kill -9: the process ends at once, with no chance to finish anything.</summary>
    public void Kill() => process.Kill();

    /// <summary>SIGTERM, as a service manager or a container runtime stops it.</summary>
    public void Terminate() => Assert.Equal(0, SendSignal(process.Id, 15));

    public async Task<int> WaitForExit()
    {
        await process.WaitForExitAsync().WaitAsync(StartLimit);
        // the last lines arrive after the exit is noticed
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        process.Dispose();
    }

    [GeneratedRegex(@"^API server on http://(127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int processId, int signal);
}
