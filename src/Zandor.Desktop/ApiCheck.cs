using System.Diagnostics;
using System.Globalization;
using Engine;
using Nimbo.Network;

namespace Zandor.Desktop;

/// <summary>
/// --api-check: runs gate/open, user/entry and user/login against the configured server, one
/// after the other, and prints one line per command ("api gate/open: ok in 12 ms", or the
/// failure's level, type and message). The way a user checks a server setting.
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
        foreach (var command in new CommandBase[] { new GateOpen(), new UserEntry(), new UserLogin() })
        {
            var line = RunOne(host, command, limit, out var succeeded);
            output.WriteLine($"api {command.ApiName}: {line}");
            allSucceeded &= succeeded;
        }
        return allSucceeded ? 0 : 1;
    }

    private static string RunOne(GameHost host, CommandBase command, TimeSpan limit, out bool succeeded)
    {
        NetworkException? failure = null;
        var ended = false;
        command.SucceededEvent = () => ended = true;
        command.ErrorEvent = exception =>
        {
            failure = exception;
            ended = true;
        };
        command.CriticalEvent = () => ended = true;
        var clock = Stopwatch.StartNew();
        NetworkManager.Request(command);
        var finished = host.RunUntil(() => ended, limit);
        var milliseconds = clock.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture);
        succeeded = finished && failure == null && ended;
        if (!finished) return $"no outcome after {limit.TotalSeconds:0} s";
        if (failure == null) return $"ok in {milliseconds} ms";
        return $"failed in {milliseconds} ms: {failure.ErrorLevel} {failure.ClientErrorType} (id {failure.ErrorId}) \"{failure.Message}\"";
    }
}
