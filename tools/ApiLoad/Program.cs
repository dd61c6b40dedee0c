/*
 * Runs the tool from its arguments to its exit code. Main turns Ctrl+C and SIGTERM into one
 * cancellation token and hands the console's writers to Run, which does the rest. Run parses the
 * options, then obtains the key and any saved credentials, so bad input ends it before a request
 * is sent. It then drives VerifyRun or LoadRun over connections that share one HttpClient, and
 * prints the error kinds followed by the report. The code is 0 for a clean run, 1 for a failed one
 * and 2 for a bad command line.
 */
using System.Net;
using System.Runtime.InteropServices;
using System.Text.Json;
using Nimbo.Network;

namespace ApiLoad;

/// <summary>
/// dotnet run --project tools/ApiLoad -c Release -- --url URL --devices N --seconds S: simulated
/// devices against one or more API servers, speaking the wire format without the game.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process at once; cancelling the token instead
            // lets the run wind down and still print its report.
            e.Cancel = true;
            stop.Cancel();
        };
        // The registration works only until it is disposed, so it is held until Run has returned.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });
        return await Run(args, Console.Out, Console.Error, !Console.IsErrorRedirected, stop.Token);
    }

    /// <summary>The whole run: the last line on <paramref name="output"/> is the report; the exit code.</summary>
    public static async Task<int> Run(string[] args, TextWriter output, TextWriter error, bool errorIsTerminal, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        LoadOptions options;
        try
        {
            options = LoadOptions.Parse(args);
            // Checked inside this try so that a bad path ends with the usage and code 2 now, not
            // after a long load whose passwords could then not be saved.
            if (options.SaveCredentials != null) CheckWritable(options.SaveCredentials);
        }
        catch (OptionException e)
        {
            await error.WriteLineAsync($"ApiLoad: {e.Message}.");
            await error.WriteLineAsync(LoadOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            await output.WriteLineAsync(LoadOptions.Usage);
            return 0;
        }
        string key;
        List<SavedDevice>? saved = null;
        try
        {
            key = InitialSharedKey();
            if (key.Length < RequestEncoder.AesKeyLength)
                throw new InvalidDataException($"the initial shared key has {key.Length} characters; it needs at least {RequestEncoder.AesKeyLength} (set {NetworkConfigFile.InitialKeyVariable})");
            if (options.LoginFrom != null) saved = CredentialsFile.Read(options.LoginFrom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            // Some of these messages end in a full stop and some do not; trimming leaves exactly
            // one.
            await error.WriteLineAsync($"ApiLoad: {e.Message.TrimEnd('.')}.");
            return 1;
        }

        // The client's own timeout, 100 seconds by default, is switched off because it would cut
        // short a larger --timeout; each ApiConnection is given the limit instead.
        using var http = new HttpClient(new SocketsHttpHandler
        {
            // a load generator measures the servers it is given, never a proxy of the environment
            UseProxy = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = options.Timeout,
        }) { Timeout = Timeout.InfiniteTimeSpan };
        var connections = options.Urls.Select(url => new ApiConnection(http, url, key, options.Timeout)).ToList();
        var progress = new Progress(error, errorIsTerminal);
        ErrorCounts errors;
        string report;
        bool clean;
        if (saved != null)
        {
            errors = new ErrorCounts();
            var (ok, failed) = await VerifyRun.Run(connections, saved, errors, progress, cancel);
            report = $"verify: devices={saved.Count} ok={ok} failed={failed}";
            // A cancelled check counts untried devices as neither ok nor failed: with 40 saved and
            // 25 logged in, failed is 0, yet the run is not clean. An empty list is clean.
            clean = failed == 0 && ok == saved.Count;
        }
        else
        {
            var run = new LoadRun(connections, options.Devices, options.Duration);
            var result = await run.Run(progress, cancel);
            errors = run.Errors;
            report = result.ToString();
            clean = result.Errors == 0;
            // Saving is tried even after errors or a cancelled run, with the devices registered so
            // far; if it fails, the report is still printed but the exit code becomes 1.
            if (options.SaveCredentials != null && !TrySave(options.SaveCredentials, result.Registered, error)) clean = false;
        }
        if (errors.Total > 0) await error.WriteLineAsync($"errors: {errors}");
        await output.WriteLineAsync(report);
        return clean ? 0 : 1;
    }

    /// <summary>The variable's key, or else the one of the client configuration shipped beside the tool.</summary>
    internal static string InitialSharedKey() =>
        Environment.GetEnvironmentVariable(NetworkConfigFile.InitialKeyVariable) is { Length: > 0 } fromEnvironment
            ? fromEnvironment
            : NetworkConfigFile.InitialSharedKey(NetworkConfigFile.NextTo(AppContext.BaseDirectory));

    /// <summary>Refuses, before a run, a credentials path whose folder is missing or that names a folder.</summary>
    private static void CheckWritable(string path)
    {
        // The full path gives a bare file name its folder, the current one, for the checks below.
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new OptionException($"--save-credentials names the folder \"{full}\"; give a file");
        if (!Directory.Exists(Path.GetDirectoryName(full))) throw new OptionException($"--save-credentials: the folder of \"{full}\" does not exist");
    }

    private static bool TrySave(string path, IReadOnlyList<SavedDevice> devices, TextWriter error)
    {
        try
        {
            CredentialsFile.Write(path, devices);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"ApiLoad: the credentials of {devices.Count} devices could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
