using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Nimbo.Network;

namespace ApiServer;

/// <summary>The three endpoints over the store; they keep no state of their own.</summary>
internal sealed class ApiEndpoints(ApiStore store, string initialSharedKey)
{
    public async Task Serve(HttpContext context, Func<JsonObject, HttpContext, JsonObject> handler)
    {
        var body = await ReadBody(context.Request);
        var key = initialSharedKey;
        JsonObject answer;
        int result;
        try
        {
            var sessionId = context.Request.Headers[HttpData.SessionIdHeader].ToString();
            if (sessionId.Length > 0)
                key = store.SharedKeyOf(sessionId) ?? throw new ApiFailure(ResultIds.UnknownSession, "The session is unknown; log in again.");
            var request = ServerWire.Open(body, context.Request.Headers[HttpData.HashHeader].FirstOrDefault(), key);
            answer = Answer("", handler(request, context));
            result = ResultIds.Success;
        }
        catch (ApiFailure failure)
        {
            // a reset tells the client to go back to its initial key, so it must be able to read it under that key
            if (failure.ResultId / 10000 == (int)ErrorLevel.BreakSharedKey) key = initialSharedKey;
            answer = Answer(failure.Message, new JsonObject());
            result = failure.ResultId;
        }
        var (sealedBody, hash) = ServerWire.Seal(answer, key);
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.Headers[ResponseDecorder.ResultHeader] = result.ToString(System.Globalization.CultureInfo.InvariantCulture);
        context.Response.Headers[ResponseDecorder.HashHeader] = hash;
        context.Response.ContentType = HttpData.JsonContentType;
        await context.Response.Body.WriteAsync(sealedBody);
    }

    public JsonObject GateOpen(JsonObject request, HttpContext context)
    {
        var address = $"{context.Request.Scheme}://{context.Request.Host}/";
        return new JsonObject
        {
            ["ep_api"] = address,
            ["ep_res"] = address + "resources/",
            ["ep_webview"] = address + "webview/",
            ["res_ver"] = "1",
            ["manifest_ver"] = "1",
        };
    }

    public JsonObject UserEntry(JsonObject request, HttpContext context)
    {
        var uuid = Member(request, "api", "uuid");
        var (userId, password) = store.Enter(uuid);
        return new JsonObject { ["uid"] = userId, ["pwd"] = password };
    }

    public JsonObject UserLogin(JsonObject request, HttpContext context)
    {
        var session = store.Login(Member(request, "user", "uid"), Member(request, "user", "pwd"))
            ?? throw new ApiFailure(ResultIds.UnknownCredentials, "No user has this id and password.");
        return new JsonObject { ["sessionid"] = session.SessionId, ["shared_key"] = session.SharedKey };
    }

    private static JsonObject Answer(string message, JsonObject data) => new()
    {
        ["timestamp"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
        ["message"] = message,
        ["data"] = data,
    };

    private static string Member(JsonObject request, string part, string name) =>
        request[part] is JsonObject section && section[name] is JsonValue value && value.TryGetValue<string>(out var text) && text.Length > 0
            ? text
            : throw new ApiFailure(ResultIds.MissingMember, $"The request lacks \"{part}\".\"{name}\".");

    private static async Task<byte[]> ReadBody(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer);
        return buffer.ToArray();
    }
}
