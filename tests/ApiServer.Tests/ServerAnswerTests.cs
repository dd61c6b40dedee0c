/*
 * Sends requests with one deliberate fault each and checks that the server still answers with HTTP
 * 200, a result id in a header and a body the client can decode. Requests are built with the
 * client's encoder and hash, and answers go through its decoders, so a format that only the server
 * understands would fail. Further tests look for the password in the raw database files and check
 * which addresses the gate hands out. Each test starts its own server, which is why they can share
 * one uuid.
 */
using System.Net;
using System.Text.Json.Nodes;
using Nimbo.Network;

namespace ApiServer.Tests;

/// <summary>The server's answers to bad requests, read with the client's own decoder.</summary>
public class ServerAnswerTests
{
    private const string Uuid = "0f8fad5b-d9cb-469f-a165-70867728950e";

    /// <summary>
    /// The fault text is also the key on which the test's switches choose what to break. A misspelt
    /// one falls through to the defaults and sends a good request. The pair of 64 and 65 characters
    /// marks the longest uuid accepted and the first one refused.
    /// </summary>
    public static TheoryData<string, string, int> BadRequests() => new()
    {
        { "wrong hash", "user/entry", ResultIds.WrongHash },
        { "no hash", "user/entry", ResultIds.WrongHash },
        { "not gzip", "user/entry", ResultIds.UnreadableBody },
        { "not JSON", "user/entry", ResultIds.UnreadableBody },
        { "no uuid", "user/entry", ResultIds.MissingMember },
        { "uuid of 65 characters", "user/entry", ResultIds.MissingMember },
        { "uuid of 600 KB", "user/entry", ResultIds.MissingMember },
        { "uid of 65 characters", "user/login", ResultIds.MissingMember },
        { "pwd of 65 characters", "user/login", ResultIds.MissingMember },
        { "unknown credentials", "user/login", ResultIds.UnknownCredentials },
        { "unknown session", "gate/open", ResultIds.UnknownSession },
        { "session id of 65 characters", "gate/open", ResultIds.UnknownSession },
        { "good", "user/entry", ResultIds.Success },
        { "uuid of 64 characters", "user/entry", ResultIds.Success },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task EveryAnswerIsHttp200WithTheResultIdAndABodyTheClientCanDecode(string fault, string endpoint, int expected)
    {
        await using var server = new ApiServerProcess();
        // One document carries the members of both entry and login, so the same code serves each
        // endpoint. For "no uuid" the member is present but empty, and the server must treat that
        // as missing.
        var json = new JsonObject
        {
            ["api"] = new JsonObject
            {
                ["uuid"] = fault switch
                {
                    "no uuid" => "",
                    "uuid of 64 characters" => new string('u', 64),
                    "uuid of 65 characters" => new string('u', 65),
                    "uuid of 600 KB" => new string('u', 600_000),
                    _ => Uuid,
                },
            },
            ["user"] = new JsonObject
            {
                ["uid"] = fault == "uid of 65 characters" ? new string('i', 65) : "nobody",
                ["pwd"] = fault == "pwd of 65 characters" ? new string('p', 65) : "guess",
            },
        };
        var sealedRequest = RequestEncoder.BuildStandard<JsonObject>(ClientHarness.InitialKey).Encode(json);
        // "not JSON" is encrypted and compressed properly around an unclosed array, so it passes
        // unpacking and fails only at parsing, whereas "not gzip" fails at the first step.
        var body = fault switch
        {
            "not gzip" => "plain text"u8.ToArray(),
            "not JSON" => RequestEncoder.CompressByGZip(RequestEncoder.CreateEncryptor(ClientHarness.InitialKey)("[1, 2"u8.ToArray())),
            _ => sealedRequest.GetBody(),
        };
        using var message = new HttpRequestMessage(HttpMethod.Post, $"http://{server.HostName}/{endpoint}/") { Content = new ByteArrayContent(body) };
        // The hash is computed over the body actually sent, so broken bodies pass the hash check
        // and reach the check they are meant for. Null leaves the header out altogether.
        var hash = fault switch
        {
            "wrong hash" => new string('0', 64),
            "no hash" => null,
            _ => HttpData.ComputeHash(body, ClientHarness.InitialKey),
        };
        if (hash != null) message.Headers.Add("hash", hash);
        if (fault == "unknown session") message.Headers.Add("sid", "forgotten");
        if (fault == "session id of 65 characters") message.Headers.Add("sid", new string('s', 65));
        using var http = new HttpClient();

        using var response = await http.SendAsync(message);
        // The client's type takes one string per header, so repeated values are joined with
        // commas.
        var received = new SimpleHttpData(await response.Content.ReadAsByteArrayAsync(),
            response.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value)), null);
        // Decoded with the initial key even for session faults, since the client must be able to
        // read a refusal without a session key.
        var decoded = NetworkManager.BuildDecoder(new NetworkActivity(ClientHarness.InitialKey)).Decode(received).Get<UserEntry.ResponseBody>()!;

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), received.GetHeaders()[NetworkResponse.ResultKey]);
        // The message must be empty on success and filled on each failure; the comparison checks
        // both directions.
        Assert.Equal(expected == ResultIds.Success, decoded.Message == "");
        Assert.True(decoded.Timestamp > 1_700_000_000);
    }

    [Fact]
    public async Task AnEntryKeepsNoPasswordInTheStoreAndEachNewLoginRequestIssuesAFreshSession()
    {
        await using var server = new ApiServerProcess();
        var (userId, password, firstSession, firstKey) = await Wire.SignUp(server.HostName, Uuid);

        var second = await Wire.Post(server.HostName, "user/login", Wire.Login(userId, password));
        var wrong = await Wire.Post(server.HostName, "user/login", Wire.Login(userId, password + "x"));

        Assert.NotEqual(firstSession, second.Data("sessionid"));
        Assert.NotEqual(firstKey, second.Data("shared_key"));
        Assert.True(firstKey.Length >= 32);
        Assert.Equal(ResultIds.UnknownCredentials, wrong.Result);
        // SQLite in write-ahead mode keeps recent commits in the "-wal" file until a checkpoint,
        // so searching the main file alone could miss a password just written. Either file may be
        // absent, hence the filter.
        var files = new[] { "", "-wal" }.Select(suffix => Path.Combine(server.DataDirectory!, Store.SqliteApiStore.FileName + suffix)).Where(File.Exists);
        var stored = files.SelectMany(File.ReadAllBytes).ToArray();
        // Searches the raw bytes, so the password would be found in whatever table or leftover
        // page it lay; -1 means no match.
        Assert.Equal(-1, stored.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(password)));
    }

    /// <summary>
    /// HOST is a placeholder, because the server's port is known only once it runs. The second case
    /// has none, so the Replace below leaves it unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, "http://HOST/")]
    [InlineData("https://api.example.test/v2/", "https://api.example.test/v2/")]
    public async Task TheGateHandsOutTheSetAddressOrTheOneItListensOnNeverTheRequestsHost(string? setting, string expected)
    {
        await using var server = new ApiServerProcess(configure: options => options with { PublicAddress = setting == null ? null : new Uri(setting) });
        var request = Wire.Seal(Wire.Entry(Uuid));
        // The message is built by hand because the Host header has to be changed.
        using var message = new HttpRequestMessage(HttpMethod.Post, $"http://{server.HostName}/gate/open/") { Content = new ByteArrayContent(request.Body) };
        message.Headers.Add("hash", request.Hash);
        // Changes only the name the server is told; the connection still goes to the address in
        // the URL. An answer built from the request's host would contain this name and fail both
        // comparisons.
        message.Headers.Host = "attacker.example";
        using var http = new HttpClient();

        using var response = await http.SendAsync(message);
        var received = new SimpleHttpData(await response.Content.ReadAsByteArrayAsync(), response.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value)), null);
        var gate = ResponseDecorder.BuildStandard(ClientHarness.InitialKey).Decode(received).Get<JsonObject>()!["data"]!;

        Assert.Equal(expected.Replace("HOST", server.HostName, StringComparison.Ordinal), (string?)gate["ep_api"]);
        Assert.Equal(expected.Replace("HOST", server.HostName, StringComparison.Ordinal) + "resources/", (string?)gate["ep_res"]);
    }
}
