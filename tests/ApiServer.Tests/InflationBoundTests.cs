using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Engine.Testing;
using Nimbo.Network;

namespace ApiServer.Tests;

/// <summary>
/// Bodies of a few hundred kilobytes to a megabyte that inflate to hundreds of megabytes, with a
/// valid hash (the initial key ships with every client): each side stops at its cap.
/// </summary>
public class InflationBoundTests
{
    private const long Megabyte = 1_000_000;

    /// <summary>The gzip stream of <paramref name="inflatedBytes"/> zero bytes (about a thousandth of its size).</summary>
    private static byte[] Bomb(long inflatedBytes)
    {
        var zeros = new byte[1 << 20];
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            for (var left = inflatedBytes; left > 0; left -= zeros.Length) gzip.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
        return buffer.ToArray();
    }

    public static TheoryData<string, int?> Answers() => new()
    {
        // the default cap (16 MiB) against an answer of 200 MB
        { "200 MB", null },
        // an ordinary answer under a configured cap it does not fit
        { "ordinary", 64 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task TheClientRefusesAnAnswerThatInflatesPastItsCapAsADecompressionFailure(string answer, int? maxResponseBytes)
    {
        var key = ClientHarness.InitialKey;
        var body = answer == "200 MB" ? Bomb(200 * Megabyte) : ServerWire.Seal(new JsonObject { ["timestamp"] = 1, ["message"] = "", ["data"] = new JsonObject() }, key).Body;
        await using var server = new LoopbackServer();
        server.Map("/gate/open/", async context =>
        {
            context.Response.Headers[ResponseDecorder.ResultHeader] = "0";
            context.Response.Headers[ResponseDecorder.HashHeader] = HttpData.ComputeHash(body, key);
            await context.Response.Body.WriteAsync(body);
        });
        server.Start();
        using var client = new ClientHarness(new Uri(server.BaseUrl).Authority, retryCount: 0, maxResponseBytes: maxResponseBytes);

        var outcome = client.Run(new GateOpen());

        Assert.Equal(ClientErrorType.FailedDecompress, outcome.Exception?.ClientErrorType);
    }

    [Fact]
    public async Task TheServerAnswersARequestThatInflatesToAGigabyteWithUnreadableBody()
    {
        await using var server = new ApiServerProcess();
        var body = Bomb(1000 * Megabyte);
        using var http = new HttpClient();
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue(HttpData.JsonContentType);
        content.Headers.Add(HttpData.HashHeader, HttpData.ComputeHash(body, ClientHarness.InitialKey));

        using var response = await http.PostAsync($"http://{server.HostName}/user/entry/", content);
        var answer = ResponseDecorder.BuildStandard(ClientHarness.InitialKey)
            .Decode(new SimpleHttpData(await response.Content.ReadAsByteArrayAsync(), response.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value)), null))
            .Get<UserEntry.ResponseBody>()!;

        Assert.Equal(ResultIds.UnreadableBody.ToString(System.Globalization.CultureInfo.InvariantCulture), response.Headers.GetValues(ResponseDecorder.ResultHeader).Single());
        Assert.Contains($"The gzip data inflates to more than {new ApiServerOptions { InitialSharedKey = "" }.MaxInflatedRequestBytes} bytes.", answer.Message, StringComparison.Ordinal);
    }
}
