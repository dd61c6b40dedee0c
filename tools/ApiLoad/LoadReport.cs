using System.Globalization;

namespace ApiLoad;

/// <summary>What a load run did; the latencies are those of the requests answered without error.</summary>
internal sealed record LoadReport(int Devices, int Requests, double RequestsPerSecond, double P50Milliseconds, double P99Milliseconds, int Errors, IReadOnlyList<SavedDevice> Registered)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"load: devices={Devices} requests={Requests} rps={RequestsPerSecond:0.0} p50_ms={P50Milliseconds:0.0} p99_ms={P99Milliseconds:0.0} errors={Errors}");
}
