/*
 * Serves one folder over HTTP until SIGINT or SIGTERM arrives. The arguments and the address are
 * checked first, and a bad one exits with 2. The main flow then waits on a task that the signal
 * handlers complete, and leaving the try block disposes the server. A missing folder or an I/O
 * error exits with 1.
 */
using System.Runtime.InteropServices;
using ContentServer;

const string Usage = "usage: ContentServer FOLDER [--url http://127.0.0.1:8080]";

string? folder = null;
var url = "http://127.0.0.1:8080";
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--url" && i + 1 < args.Length) url = args[++i];
    else if (args[i] is "-h" or "--help")
    {
        Console.WriteLine(Usage);
        return 0;
    }
    else if (folder == null && !args[i].StartsWith("--", StringComparison.Ordinal)) folder = args[i];
    else
    {
        Console.Error.WriteLine($"error: unexpected argument {args[i]}");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
if (folder == null)
{
    Console.Error.WriteLine(Usage);
    return 2;
}
if (ListenAddress.Problem(url) is { } badUrl)
{
    Console.Error.WriteLine($"error: {badUrl}");
    return 2;
}
try
{
    await using var server = await StaticContentServer.StartAsync(folder, url, Console.Out);
    Console.WriteLine($"serving {Path.GetFullPath(folder)} at {server.Address}/ (Ctrl+C or SIGTERM stops)");
    // Continuations run asynchronously so that the shutdown does not run inside the signal
    // handler's call to TrySetResult.
    var stop = new TaskCompletionSource<PosixSignal>(TaskCreationOptions.RunContinuationsAsynchronously);
    void Stop(PosixSignalContext signal)
    {
        signal.Cancel = true; // the server is stopped below, in order
        // A second signal finds the task completed and is ignored, where SetResult would throw.
        stop.TrySetResult(signal.Signal);
    }
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    var signal = await stop.Task;
    Console.WriteLine($"stopping on {signal}");
    return 0;
}
catch (Exception e) when (e is DirectoryNotFoundException or IOException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
