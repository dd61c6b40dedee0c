using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using ApiServer.Store;
using Microsoft.AspNetCore.Http;
using Nimbo.Network;

namespace ApiServer;

/// <summary>
/// The three endpoints over the store; they keep no state of their own. An entry or a login
/// sent again with the same bytes gets the answer kept for it, so a retry whose answer was lost
/// neither changes the password nor opens another session.
/// </summary>
internal sealed class ApiEndpoints(IApiStore store, ApiServerOptions options, Func<Uri> publicAddress)
{
    /// <summary>The longest member (uuid, uid, pwd) or session id the server accepts; ours are 32 to 36 characters.</summary>
    public const int MaxMemberLength = 64;

    /// <summary>A request as it reached an endpoint: its path, its exact body bytes and their JSON, already checked and opened.</summary>
    public sealed record Request(string Path, byte[] Body, JsonObject Json);

    public async Task Serve(HttpContext context, string path, Func<Request, Task<JsonObject>> handler)
    {
        var body = await ReadBody(context.Request);
        var key = options.InitialSharedKey;
        JsonObject answer;
        int result;
        try
        {
            var sessionId = context.Request.Headers[HttpData.SessionIdHeader].ToString();
            if (sessionId.Length > 0)
                key = await SharedKeyOf(sessionId) ?? throw new ApiFailure(ResultIds.UnknownSession, "The session is unknown or expired; log in again.");
            var request = ServerWire.Open(body, context.Request.Headers[HttpData.HashHeader].FirstOrDefault(), key, options.MaxInflatedRequestBytes);
            answer = await handler(new Request(path, body, request));
            result = ResultIds.Success;
        }
        catch (ApiFailure failure)
        {
            // a reset tells the client to go back to its initial key, so it must be able to read it under that key
            if (failure.ResultId / 10000 == (int)ErrorLevel.BreakSharedKey) key = options.InitialSharedKey;
            answer = Answer(failure.Message, new JsonObject());
            result = failure.ResultId;
        }
        catch (DbException e)
        {
            // the message names the failure, never a value of the request
            await options.ErrorLog.WriteLineAsync($"ApiServer: the store failed on {path}: {e.Message}");
            answer = Answer("The server's store did not answer; try again.", new JsonObject());
            result = ResultIds.StoreBusy;
        }
        var (sealedBody, hash) = ServerWire.Seal(answer, key);
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.Headers[ResponseDecorder.ResultHeader] = result.ToString(CultureInfo.InvariantCulture);
        context.Response.Headers[ResponseDecorder.HashHeader] = hash;
        context.Response.ContentType = HttpData.JsonContentType;
        await context.Response.Body.WriteAsync(sealedBody);
    }

    public Task<JsonObject> GateOpen(Request request)
    {
        var address = publicAddress().AbsoluteUri;
        return Task.FromResult(Answer("", new JsonObject
        {
            ["ep_api"] = address,
            ["ep_res"] = address + "resources/",
            ["ep_webview"] = address + "webview/",
            ["res_ver"] = "1",
            ["manifest_ver"] = "1",
        }));
    }

    public async Task<JsonObject> UserEntry(Request request)
    {
        var uuid = Member(request.Json, "api", "uuid");
        var cache = new ReplyCache(request.Path, request.Body);
        var now = options.Clock.GetUtcNow();
        if (await store.ReplyTo(cache.Key, now) is { } kept) return cache.Open(kept);
        var password = Passwords.Token(24);
        var secret = Passwords.Hash(password, options.PasswordIterations);
        var answer = await store.Enter(uuid, Guid.NewGuid().ToString("N"), secret,
            Reply(cache, now, userId => new JsonObject { ["uid"] = userId, ["pwd"] = password }));
        return cache.Open(answer);
    }

    public async Task<JsonObject> UserLogin(Request request)
    {
        var userId = Member(request.Json, "user", "uid");
        var password = Member(request.Json, "user", "pwd");
        var cache = new ReplyCache(request.Path, request.Body);
        var now = options.Clock.GetUtcNow();
        if (await store.ReplyTo(cache.Key, now) is { } kept) return cache.Open(kept);
        if (!Passwords.Verify(password, await store.SecretOf(userId), options.PasswordIterations))
            throw new ApiFailure(ResultIds.UnknownCredentials, "No user has this id and password.");
        var session = new NewSession(Passwords.Token(32), Passwords.Token(48), now);
        var answer = await store.OpenSession(userId, session, options.SessionsPerUser,
            Reply(cache, now, _ => new JsonObject { ["sessionid"] = session.SessionId, ["shared_key"] = session.SharedKey }));
        return cache.Open(answer);
    }

    private Task<string?> SharedKeyOf(string sessionId)
    {
        if (sessionId.Length > MaxMemberLength) return Task.FromResult<string?>(null);
        var now = options.Clock.GetUtcNow();
        return store.SharedKeyOf(sessionId, now, now - options.SessionIdle);
    }

    private Reply Reply(ReplyCache cache, DateTimeOffset now, Func<string, JsonObject> data) =>
        new(cache.Key, now, now + options.ReplyLifetime, userId => cache.Seal(Answer("", data(userId))));

    private JsonObject Answer(string message, JsonObject data) => new()
    {
        ["timestamp"] = options.Clock.GetUtcNow().ToUnixTimeSeconds(),
        ["message"] = message,
        ["data"] = data,
    };

    private static string Member(JsonObject request, string part, string name)
    {
        if (request[part] is not JsonObject section || section[name] is not JsonValue value || !value.TryGetValue<string>(out var text) || text.Length == 0)
            throw new ApiFailure(ResultIds.MissingMember, $"The request lacks \"{part}\".\"{name}\".");
        if (text.Length > MaxMemberLength)
            throw new ApiFailure(ResultIds.MissingMember, $"The request's \"{part}\".\"{name}\" is longer than {MaxMemberLength} characters.");
        return text;
    }

    private static async Task<byte[]> ReadBody(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer);
        return buffer.ToArray();
    }
}
