using System.Diagnostics;
using System.Globalization;
using Engine;
using Nimbo.Network;

namespace Zandor.Desktop;

/// <summary>
/// --api-check: runs gate/open, user/entry and user/login against the configured server, one
/// after the other, and prints one line per command ("api gate/open: ok in 12 ms", or the
/// failure's level, type and id with the server's message, or what the failure means when there
/// is none). When a loopback server cannot be reached it ends with a hint to start ours. The way
/// a user checks a server setting.
/// </summary>
public static class ApiCheck
{
    /// <summary>Runs the three commands on <paramref name="host"/>; 0 when all succeed, 1 otherwise.</summary>
    public static int Run(GameHost host, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(output);
        NetworkManager.OnInitializeLoad();
        var config = NetworkManager.Config;
        // every command ends by itself (its time-outs and retries are bounded); this only guards against a stuck run
        var limit = TimeSpan.FromSeconds(config.TimeoutSeconds * (config.RetryCount + 1) + 10);
        var allSucceeded = true;
        var unreached = false;
        foreach (var command in new CommandBase[] { new GateOpen(), new UserEntry(), new UserLogin() })
        {
            var line = RunOne(host, command, limit, out var failure, out var succeeded);
            output.WriteLine($"api {command.ApiName}: {line}");
            allSucceeded &= succeeded;
            // a client error of its own id, not a server id that maps to Unknown
            unreached |= failure is { ClientErrorType: ClientErrorType.Unknown or ClientErrorType.Timeout } && failure.ErrorId == (int)failure.ClientErrorType;
        }
        if (unreached && StartHint(config) is { } hint) output.WriteLine(hint);
        return allSucceeded ? 0 : 1;
    }

    private static string RunOne(GameHost host, CommandBase command, TimeSpan limit, out NetworkException? failure, out bool succeeded)
    {
        NetworkException? error = null;
        var ended = false;
        command.SucceededEvent = () => ended = true;
        command.ErrorEvent = exception =>
        {
            error = exception;
            ended = true;
        };
        command.CriticalEvent = () => ended = true;
        var clock = Stopwatch.StartNew();
        NetworkManager.Request(command);
        var finished = host.RunUntil(() => ended, limit);
        var milliseconds = clock.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture);
        failure = error;
        succeeded = finished && error == null && ended;
        if (!finished) return $"no outcome after {limit.TotalSeconds:0} s";
        if (error == null) return $"ok in {milliseconds} ms";
        var reason = error.Message.Length > 0 ? $"\"{error.Message}\"" : Meaning(error);
        return $"failed in {milliseconds} ms: {error.ErrorLevel} {error.ClientErrorType} (id {error.ErrorId}) {reason}";
    }

    /// <summary>What a failure without a message from the server means: by its client error type, else by its level.</summary>
    private static string Meaning(NetworkException failure) => failure.ClientErrorType switch
    {
        ClientErrorType.Timeout => "(no answer within the configured time-out)",
        ClientErrorType.LegacyWeb => "(the answer carried no headers)",
        ClientErrorType.FailedEncrypt => $"(the request could not be encrypted: the initialSharedKey of {NetworkConfig.ConfigName}.json needs at least 32 ASCII characters)",
        ClientErrorType.FailedCompress or ClientErrorType.CreateHash => "(the request could not be encoded)",
        ClientErrorType.InvalidResponseHeader => "(the answer has no numeric VURAZO_RESULT header: is this address an API server?)",
        ClientErrorType.InvalidResponseHash => $"(the answer's hash does not match this client's key: the server probably uses another initial shared key; start it with NIMBO_API_INITIAL_KEY set to the initialSharedKey of {NetworkConfig.ConfigName}.json)",
        ClientErrorType.FailedDecompress => $"(the answer body is not gzip, or inflates past the maxResponseBytes of {NetworkConfig.ConfigName}.json)",
        ClientErrorType.FailedDecrypt => "(the answer body cannot be decrypted with this client's key)",
        ClientErrorType.FailedParse => "(the answer is not the JSON this command expects)",
        _ => failure.ErrorLevel switch
        {
            ErrorLevel.Warning => "(the server reports a passing failure; the request was sent again as often as the retry count allows)",
            ErrorLevel.Critical => "(the server refused the request)",
            ErrorLevel.ClientUpdate => "(the server asks for a newer client)",
            ErrorLevel.Maintenance => "(the server is under maintenance)",
            ErrorLevel.Ban => "(the server has banned this device or user)",
            ErrorLevel.BreakSharedKey => "(the server does not know the session; the client went back to its initial key)",
            ErrorLevel.AccountNotFound => "(the server knows no user with the stored id and password)",
            _ => "(the server gave no message)",
        },
    };

    /// <summary>For a server on this machine, how to start the development server where the configuration looks for it; null otherwise.</summary>
    private static string? StartHint(NetworkConfig config)
    {
        if (config.CurrentNetworkSettings == null || !Uri.TryCreate(config.InitialApiUrl, UriKind.Absolute, out var address) || !address.IsLoopback) return null;
        return $"hint: is the development API server running at {address}? Start it with: " +
            $"dotnet run --project tools/ApiServer -- --data-dir /tmp/api-server --port {address.Port.ToString(CultureInfo.InvariantCulture)}";
    }
}
