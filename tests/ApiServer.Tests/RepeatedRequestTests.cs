/*
 * Checks how the server treats a request that arrives twice, how long a session lives without use,
 * and what the request log contains. Wire.Seal fixes a request once so that Wire.Send can deliver
 * it repeatedly, while each Wire.Post makes a request of its own. Every test starts its own
 * server, and the idle time is tested by moving a clock instead of waiting.
 */
using System.Text.RegularExpressions;
using Nimbo.Network;

namespace ApiServer.Tests;

/// <summary>Requests sent again, sessions left idle, and what the server writes about requests.</summary>
public class RepeatedRequestTests
{
    [Fact]
    public async Task AnEntryAndALoginSentAgainGetTheFirstAnswersAndTheFirstCredentialsStillLogIn()
    {
        await using var server = new ApiServerProcess();
        var entry = Wire.Seal(Wire.Entry(Guid.NewGuid().ToString()));
        var first = await Wire.Send(server.HostName, "user/entry", entry);
        var replayedEntry = await Wire.Send(server.HostName, "user/entry", entry);
        // The login uses the first password after the entry was replayed, so a replay that
        // replaced the password would make it fail.
        var login = Wire.Seal(Wire.Login(first.Data("uid"), first.Data("pwd")));
        var firstLogin = await Wire.Send(server.HostName, "user/login", login);
        var replayedLogin = await Wire.Send(server.HostName, "user/login", login);
        // Counted before the fresh login: 1 shows that the replayed login added no session, and
        // the 2 at the end shows that the fresh one did.
        var sessionsAfterReplay = await server.Store.SessionCount(first.Data("uid"));
        var freshLogin = await Wire.Post(server.HostName, "user/login", Wire.Login(first.Data("uid"), first.Data("pwd")));

        Assert.Equal(first.Json.ToJsonString(), replayedEntry.Json.ToJsonString());
        Assert.Equal(firstLogin.Json.ToJsonString(), replayedLogin.Json.ToJsonString());
        Assert.Equal(1, sessionsAfterReplay);
        Assert.Equal(ResultIds.Success, freshLogin.Result);
        Assert.NotEqual(firstLogin.Data("sessionid"), freshLogin.Data("sessionid"));
        Assert.Equal(2, await server.Store.SessionCount(first.Data("uid")));
    }

    [Fact]
    public async Task AnEntryOfTheSameDeviceInAnotherRequestIsTheSameUserWithANewPassword()
    {
        await using var server = new ApiServerProcess();
        var uuid = Guid.NewGuid().ToString();
        var first = await Wire.Post(server.HostName, "user/entry", Wire.Entry(uuid));
        var second = await Wire.Post(server.HostName, "user/entry", Wire.Entry(uuid));

        // Both logins come after the second entry, so the first password is tried once it has been
        // replaced.
        var oldPassword = await Wire.Post(server.HostName, "user/login", Wire.Login(first.Data("uid"), first.Data("pwd")));
        var newPassword = await Wire.Post(server.HostName, "user/login", Wire.Login(second.Data("uid"), second.Data("pwd")));

        Assert.Equal(first.Data("uid"), second.Data("uid"));
        Assert.Equal((ResultIds.UnknownCredentials, ResultIds.Success), (oldPassword.Result, newPassword.Result));
    }

    [Fact]
    public async Task ASessionLastsWhileItIsUsedAndEndsAfterTheIdleTimeWithAKeyReset()
    {
        var clock = new TestClock();
        await using var server = new ApiServerProcess(configure: options => options with { Clock = clock, SessionIdle = TimeSpan.FromMinutes(30) });
        var (_, _, sessionId, key) = await Wire.SignUp(server.HostName, Guid.NewGuid().ToString());
        var results = new List<int>();
        // The first two steps add up to 58 minutes, beyond the limit of 30, yet both succeed
        // because each use restarts the idle time. The last gap of 31 minutes exceeds the limit by
        // itself.
        foreach (var minutes in new[] { 29, 29, 31 })
        {
            clock.Advance(TimeSpan.FromMinutes(minutes));
            results.Add((await Wire.Post(server.HostName, "gate/open", Wire.Entry("any"), key, sessionId)).Result);
        }

        Assert.Equal([ResultIds.Success, ResultIds.Success, ResultIds.UnknownSession], results);
    }

    [Fact]
    public async Task EachRequestIsOneLogLineWithPathResultAndTimeAndNoSecret()
    {
        await using var server = new ApiServerProcess();
        var (userId, password, sessionId, key) = await Wire.SignUp(server.HostName, Guid.NewGuid().ToString());
        await Wire.Post(server.HostName, "gate/open", Wire.Entry("any"), key, sessionId);
        await Wire.Post(server.HostName, "user/login", Wire.Login(userId, "wrong"));
        // The key is put in the query on purpose: the log line must show only the path.
        using (var http = new HttpClient()) await http.GetAsync($"http://{server.HostName}/healthz?key={key}");

        var lines = server.RequestLog.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Durations differ from run to run, so an ending such as " 12.3 ms" becomes " N ms". A
        // line with another ending stays as it is and fails the comparison.
        var shapes = lines.Select(line => Regex.Replace(line, @" \d+\.\d ms$", " N ms"));

        // The first two lines come from SignUp. The wrong password still has HTTP status 200 and
        // shows only in the result id, and the health check has a dash in that place.
        Assert.Equal(
            ["POST /user/entry/ 200 0 N ms", "POST /user/login/ 200 0 N ms", "POST /gate/open/ 200 0 N ms", "POST /user/login/ 200 90001 N ms", "GET /healthz 200 - N ms"],
            shapes);
        foreach (var secret in new[] { password, sessionId, key, ClientHarness.InitialKey }) Assert.DoesNotContain(secret, server.RequestLog.ToString(), StringComparison.Ordinal);
    }
}
