using System.Globalization;
using System.Text.Json.Nodes;
using Nimbo.Network;

namespace ApiLoad;

/// <summary>
/// One phone as the client drives it: gate/open, user/entry with its device id, then user/login
/// with the credentials the entry gave, again and again, each login under the session of the one
/// before. A failed step is tried again; an answer that resets the shared key drops the session.
/// </summary>
internal sealed class SimulatedDevice(ApiConnection connection)
{
    /// <summary>The "platform" value of a device that is neither phone platform ("Others").</summary>
    private const int OtherPlatform = -1;

    private static readonly string ClientVersion = typeof(SimulatedDevice).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    private bool gateOpened;
    private Session? session;

    public string Uuid { get; } = Guid.NewGuid().ToString("D");

    /// <summary>The credentials the server issued, once an entry has been answered.</summary>
    public SavedDevice? Credentials { get; private set; }

    /// <summary>Sends the next request of the device's life and moves on when it succeeds.</summary>
    public async Task<Exchange> Step(CancellationToken cancel)
    {
        if (!gateOpened)
        {
            var gate = await connection.Send("gate/open", Body(Uuid, []), session, cancel);
            gateOpened = gate.Succeeded;
            return Settle(gate);
        }
        if (Credentials == null)
        {
            var entry = await connection.Send("user/entry", Body(Uuid, []), session, cancel);
            if (entry.Succeeded)
            {
                if (Text(entry.Data, "uid") is not { } uid || Text(entry.Data, "pwd") is not { } pwd) return entry with { ErrorKind = "entry-without-credentials" };
                Credentials = new SavedDevice(Uuid, uid, pwd);
            }
            return Settle(entry);
        }
        var login = await LogIn(connection, Credentials, session, cancel);
        if (login.Succeeded)
        {
            if (SessionOf(login) is not { } opened) return login with { ErrorKind = LoginWithoutSession };
            session = opened;
        }
        return Settle(login);
    }

    /// <summary>The error kind of a login answered without a session id or key.</summary>
    public const string LoginWithoutSession = "login-without-session";

    /// <summary>The session a login's answer opened, or null when it lacks the id or the key.</summary>
    public static Session? SessionOf(Exchange login) =>
        Text(login.Data, "sessionid") is { } id && Text(login.Data, "shared_key") is { } key ? new Session(id, key) : null;

    /// <summary>One user/login of saved credentials, under <paramref name="session"/> or (null) the initial key.</summary>
    public static Task<Exchange> LogIn(ApiConnection connection, SavedDevice credentials, Session? session, CancellationToken cancel) =>
        connection.Send("user/login", Body(null, new JsonObject { ["uid"] = credentials.Uid, ["pwd"] = credentials.Pwd }), session, cancel);

    /// <summary>The request body: "api" with the action time, platform and client version (and the device id where given), then "user".</summary>
    private static JsonObject Body(string? uuid, JsonObject user)
    {
        var api = new JsonObject
        {
            ["atime"] = DateTimeOffset.Now.ToString("yyyyMMdd't'HHmmsszzzfff", CultureInfo.InvariantCulture),
            ["platform"] = OtherPlatform,
            ["cver"] = ClientVersion,
        };
        if (uuid != null) api["uuid"] = uuid;
        return new JsonObject { ["api"] = api, ["user"] = user };
    }

    private Exchange Settle(Exchange exchange)
    {
        // the client returns to its initial key at a key reset, and so does the device
        if (exchange.ResultId / 10000 == (int)ErrorLevel.BreakSharedKey) session = null;
        return exchange;
    }

    private static string? Text(JsonObject? data, string name) =>
        data?[name] is JsonValue value && value.TryGetValue<string>(out var text) && text.Length > 0 ? text : null;
}
