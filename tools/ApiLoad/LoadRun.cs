using System.Diagnostics;
using System.Globalization;

namespace ApiLoad;

/// <summary>
/// Simulated devices spread over the servers in turn, each sending its next request as soon as the
/// last one ended, until the time is up; the requests in flight then finish. A failed request is
/// counted by kind and its device pauses a moment, so a server that is down is not hammered.
/// </summary>
internal sealed class LoadRun(IReadOnlyList<ApiConnection> connections, int deviceCount, TimeSpan duration)
{
    private static readonly TimeSpan PauseAfterError = TimeSpan.FromMilliseconds(100);

    private readonly ErrorCounts errors = new();
    private int requests;

    public ErrorCounts Errors => errors;

    public async Task<LoadReport> Run(Progress progress, CancellationToken cancel)
    {
        var devices = Enumerable.Range(0, deviceCount).Select(i => new SimulatedDevice(connections[i % connections.Count])).ToList();
        var clock = Stopwatch.StartNew();
        var running = Task.WhenAll(devices.Select(device => Task.Run(() => Drive(device, clock, cancel), CancellationToken.None)));
        await progress.ShowUntil(running, () => string.Create(CultureInfo.InvariantCulture,
            $"running: {clock.Elapsed.TotalSeconds:0}/{duration.TotalSeconds:0} s, devices={deviceCount} requests={Volatile.Read(ref requests)} rps={Volatile.Read(ref requests) / Math.Max(clock.Elapsed.TotalSeconds, 1e-3):0.0} errors={errors.Total}"));
        var latencies = (await running).SelectMany(list => list).ToArray();
        var elapsed = clock.Elapsed.TotalSeconds;
        Array.Sort(latencies);
        return new LoadReport(deviceCount, requests, requests / Math.Max(elapsed, 1e-3), Percentile(latencies, 0.50), Percentile(latencies, 0.99), errors.Total,
            devices.Select(device => device.Credentials).OfType<SavedDevice>().ToList());
    }

    /// <summary>One device's loop; the milliseconds of each of its answered requests.</summary>
    private async Task<List<float>> Drive(SimulatedDevice device, Stopwatch clock, CancellationToken cancel)
    {
        var latencies = new List<float>();
        try
        {
            while (clock.Elapsed < duration)
            {
                var exchange = await device.Step(cancel);
                Interlocked.Increment(ref requests);
                if (exchange.Succeeded)
                {
                    latencies.Add((float)exchange.Milliseconds);
                    continue;
                }
                errors.Add(exchange.ErrorKind!);
                await Task.Delay(PauseAfterError, cancel);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // stopped from outside: the report covers what was done until then
        }
        return latencies;
    }

    /// <summary>The nearest-rank percentile of sorted values; 0 for none.</summary>
    internal static double Percentile(float[] sorted, double fraction) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
}
