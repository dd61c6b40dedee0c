using System.Net;
using System.Text.Json.Nodes;
using Nimbo.Network;

namespace ApiServer.Tests;

/// <summary>The server's answers to bad requests, read with the client's own decoder.</summary>
public class ServerAnswerTests
{
    private const string Uuid = "0f8fad5b-d9cb-469f-a165-70867728950e";

    public static TheoryData<string, string, int> BadRequests() => new()
    {
        { "wrong hash", "user/entry", ResultIds.WrongHash },
        { "no hash", "user/entry", ResultIds.WrongHash },
        { "not gzip", "user/entry", ResultIds.UnreadableBody },
        { "not JSON", "user/entry", ResultIds.UnreadableBody },
        { "no uuid", "user/entry", ResultIds.MissingMember },
        { "unknown credentials", "user/login", ResultIds.UnknownCredentials },
        { "unknown session", "gate/open", ResultIds.UnknownSession },
        { "good", "user/entry", ResultIds.Success },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task EveryAnswerIsHttp200WithTheResultIdAndABodyTheClientCanDecode(string fault, string endpoint, int expected)
    {
        await using var server = new ApiServerProcess();
        var json = new JsonObject
        {
            ["api"] = new JsonObject { ["uuid"] = fault == "no uuid" ? "" : Uuid },
            ["user"] = new JsonObject { ["uid"] = "nobody", ["pwd"] = "guess" },
        };
        var sealedRequest = RequestEncoder.BuildStandard<JsonObject>(ClientHarness.InitialKey).Encode(json);
        var body = fault switch
        {
            "not gzip" => "plain text"u8.ToArray(),
            "not JSON" => RequestEncoder.CompressByGZip(RequestEncoder.CreateEncryptor(ClientHarness.InitialKey)("[1, 2"u8.ToArray())),
            _ => sealedRequest.GetBody(),
        };
        using var message = new HttpRequestMessage(HttpMethod.Post, $"http://{server.HostName}/{endpoint}/") { Content = new ByteArrayContent(body) };
        var hash = fault switch
        {
            "wrong hash" => new string('0', 64),
            "no hash" => null,
            _ => HttpData.ComputeHash(body, ClientHarness.InitialKey),
        };
        if (hash != null) message.Headers.Add("hash", hash);
        if (fault == "unknown session") message.Headers.Add("sid", "forgotten");
        using var http = new HttpClient();

        using var response = await http.SendAsync(message);
        var received = new SimpleHttpData(await response.Content.ReadAsByteArrayAsync(),
            response.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value)), null);
        var decoded = NetworkManager.BuildDecoder(new NetworkActivity(ClientHarness.InitialKey)).Decode(received).Get<UserEntry.ResponseBody>()!;

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), received.GetHeaders()[NetworkResponse.ResultKey]);
        Assert.Equal(expected == ResultIds.Success, decoded.Message == "");
        Assert.True(decoded.Timestamp > 1_700_000_000);
    }

    [Fact]
    public async Task AnEntryKeepsNoPasswordInTheStoreAndALoginIssuesAFreshSessionEachTime()
    {
        await using var server = new ApiServerProcess();
        var (userId, password) = server.Store.Enter(Uuid);

        var first = server.Store.Login(userId, password);
        var second = server.Store.Login(userId, password);

        Assert.NotNull(first);
        Assert.NotEqual(first!.Value.SessionId, second!.Value.SessionId);
        Assert.NotEqual(first.Value.SharedKey, second.Value.SharedKey);
        Assert.True(first.Value.SharedKey.Length >= 32);
        Assert.Null(server.Store.Login(userId, password + "x"));
        var file = File.ReadAllBytes(Path.Combine(server.DataDirectory, ApiStore.FileName))
            .Concat(File.Exists(Path.Combine(server.DataDirectory, ApiStore.FileName + "-wal")) ? File.ReadAllBytes(Path.Combine(server.DataDirectory, ApiStore.FileName + "-wal")) : []).ToArray();
        Assert.Equal(-1, file.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(password)));
    }
}
