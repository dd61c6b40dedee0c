namespace ApiLoad;

/// <summary>Logs every saved device in once under the initial key, a few at a time, spread over the servers in turn.</summary>
internal static class VerifyRun
{
    private const int InFlight = 16;

    public static async Task<(int Ok, int Failed)> Run(IReadOnlyList<ApiConnection> connections, IReadOnlyList<SavedDevice> devices, ErrorCounts errors, Progress progress, CancellationToken cancel)
    {
        var ok = 0;
        var failed = 0;
        var logins = Parallel.ForEachAsync(Enumerable.Range(0, devices.Count), new ParallelOptions { MaxDegreeOfParallelism = InFlight, CancellationToken = cancel }, async (i, token) =>
        {
            var exchange = await SimulatedDevice.LogIn(connections[i % connections.Count], devices[i], null, token);
            var kind = exchange.ErrorKind ?? (SimulatedDevice.SessionOf(exchange) == null ? SimulatedDevice.LoginWithoutSession : null);
            if (kind == null)
            {
                Interlocked.Increment(ref ok);
                return;
            }
            errors.Add(kind);
            Interlocked.Increment(ref failed);
        });
        await progress.ShowUntil(logins, () => $"verifying: {Volatile.Read(ref ok) + Volatile.Read(ref failed)}/{devices.Count} devices, failed={Volatile.Read(ref failed)}");
        try
        {
            await logins;
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // stopped from outside: the devices not tried count as neither
        }
        return (ok, failed);
    }
}
