using System.IO.Compression;
using System.Text.Json.Nodes;
using ApiServer;
using BenchmarkDotNet.Attributes;
using Nimbo.Network;

namespace Benchmarks;

/// <summary>
/// What a body that inflates without end costs each side, its hash valid: an answer of 200 MB
/// through the client's decoder (cap 16 MiB) and a request of 1 GB through the server's request
/// decoding (cap 4 MiB). Allocation must stay near the cap, whatever the body inflates to.
/// </summary>
[MemoryDiagnoser]
public class InflationBoundBenchmarks
{
    private const string SharedKey = "0123456789abcdefghijklmnopqrstuv-bench";

    private IResponseDecoder decoder = null!;
    private IHttpData answer = null!;
    private byte[] request = null!;
    private string requestHash = null!;

    [GlobalSetup]
    public void Setup()
    {
        decoder = NetworkManager.BuildDecoder(new NetworkActivity(SharedKey));
        var answerBody = Bomb(200_000_000);
        answer = new SimpleHttpData(answerBody, new() { [ResponseDecorder.HashHeader] = HttpData.ComputeHash(answerBody, SharedKey) }, null);
        request = Bomb(1_000_000_000);
        requestHash = HttpData.ComputeHash(request, SharedKey);
    }

    [Benchmark]
    public ClientErrorType ClientMeetsA200MBAnswer()
    {
        try
        {
            decoder.Decode(answer).Get<JsonObject>();
            return ClientErrorType.None;
        }
        catch (NetworkException e)
        {
            return e.ClientErrorType;
        }
    }

    [Benchmark]
    public int ServerMeetsA1GBRequest()
    {
        try
        {
            ServerWire.Open(request, requestHash, SharedKey, new ApiServerOptions { InitialSharedKey = SharedKey }.MaxInflatedRequestBytes);
            return ResultIds.Success;
        }
        catch (ApiFailure failure)
        {
            return failure.ResultId;
        }
    }

    private static byte[] Bomb(long inflatedBytes)
    {
        var zeros = new byte[1 << 20];
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            for (var left = inflatedBytes; left > 0; left -= zeros.Length) gzip.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
        return buffer.ToArray();
    }
}
