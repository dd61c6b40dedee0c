using System.Globalization;
using System.Text.Json.Nodes;
using Nimbo.Network;

namespace ApiServer.Tests;

/// <summary>Requests sealed and answers opened with the client's own wire code, without the game loop.</summary>
internal static class Wire
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(60) };

    /// <summary>A sealed request: its exact body and hash header, so a test can send the very same bytes again.</summary>
    public sealed record Sealed(byte[] Body, string Hash);

    /// <summary>A decoded answer: the result header and the answer's JSON.</summary>
    public sealed record Answer(int Result, JsonObject Json)
    {
        public string Data(string member) => Json["data"]![member]!.GetValue<string>();
    }

    public static JsonObject Entry(string uuid) => new()
    {
        ["api"] = new JsonObject { ["atime"] = "20260101t120000+0000000", ["platform"] = 1, ["cver"] = "1.0.0", ["uuid"] = uuid },
        ["user"] = new JsonObject(),
    };

    public static JsonObject Login(string userId, string password) => new()
    {
        ["api"] = new JsonObject { ["atime"] = "20260101t120000+0000000", ["platform"] = 1, ["cver"] = "1.0.0" },
        ["user"] = new JsonObject { ["uid"] = userId, ["pwd"] = password },
    };

    public static Sealed Seal(JsonObject json, string key = ClientHarness.InitialKey)
    {
        var data = RequestEncoder.BuildStandard<JsonObject>(key).Encode(json);
        return new Sealed(data.GetBody(), data.GetHeaders()[HttpData.HashHeader]);
    }

    /// <summary>Seals <paramref name="json"/> under <paramref name="key"/> and posts it.</summary>
    public static Task<Answer> Post(string hostName, string endpoint, JsonObject json, string key = ClientHarness.InitialKey, string? sessionId = null) =>
        Send(hostName, endpoint, Seal(json, key), key, sessionId);

    /// <summary>Posts sealed bytes; the answer is opened under <paramref name="key"/>, or the initial key for a shared-key reset.</summary>
    public static async Task<Answer> Send(string hostName, string endpoint, Sealed request, string key = ClientHarness.InitialKey, string? sessionId = null)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, $"http://{hostName}/{endpoint}/") { Content = new ByteArrayContent(request.Body) };
        message.Headers.Add(HttpData.HashHeader, request.Hash);
        if (sessionId != null) message.Headers.Add(HttpData.SessionIdHeader, sessionId);
        using var response = await Http.SendAsync(message);
        var headers = response.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value));
        var result = int.Parse(headers[NetworkResponse.ResultKey], CultureInfo.InvariantCulture);
        var received = new SimpleHttpData(await response.Content.ReadAsByteArrayAsync(), headers, null);
        var openKey = result / 10000 == (int)ErrorLevel.BreakSharedKey ? ClientHarness.InitialKey : key;
        return new Answer(result, ResponseDecorder.BuildStandard(openKey).Decode(received).Get<JsonObject>()!);
    }

    /// <summary>A new device's entry and then its login: the user id, the password and the session's id and key.</summary>
    public static async Task<(string UserId, string Password, string SessionId, string SharedKey)> SignUp(string hostName, string uuid)
    {
        var entry = await Post(hostName, "user/entry", Entry(uuid));
        Assert.Equal(ResultIds.Success, entry.Result);
        var login = await Post(hostName, "user/login", Login(entry.Data("uid"), entry.Data("pwd")));
        Assert.Equal(ResultIds.Success, login.Result);
        return (entry.Data("uid"), entry.Data("pwd"), login.Data("sessionid"), login.Data("shared_key"));
    }
}
