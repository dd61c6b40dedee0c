/*
 * Runs the client's network manager against the API server, both in process, and follows entry,
 * login, session keys, restarts and the masking of secrets from end to end. Each test starts an
 * ApiServerProcess, then a ClientHarness pointed at its HostName, and sends commands through Run,
 * which steps frames until the command has ended. What the client holds is read from
 * NetworkManager's save data and the manager's Activity, what the server holds from its Store. The
 * using declarations are disposed in reverse order, so the client stops before the server it talks
 * to.
 */
using Nimbo;
using Nimbo.Network;

namespace ApiServer.Tests;

public class EndToEndTests
{
    [Fact]
    public async Task GateEntryAndLoginRunAgainstTheServerAndTheLoginKeyIsUsedFromTheNextRequestOn()
    {
        await using var server = new ApiServerProcess();
        using var client = new ClientHarness(server.HostName);

        var gate = new GateOpen();
        var gateOutcome = client.Run(gate);
        // The entry has to come before the login, because a UserLogin request carries the stored
        // user id and password.
        var entryOutcome = client.Run(new UserEntry());
        var savedUser = NetworkManager.SaveData!.UserId;
        var login = new UserLogin();
        var loginOutcome = client.Run(login);
        var sessionKey = client.Manager.Activity.SharedKey;
        // By now the client holds the session key, so the success of this second gate command
        // shows that both sides agree on that key, not just that the login was answered.
        var afterLogin = client.Run(new GateOpen());

        Assert.All(new[] { gateOutcome, entryOutcome, loginOutcome, afterLogin }, o => Assert.True(o.Succeeded, o.Exception?.ToString()));
        Assert.Equal($"http://{server.HostName}/", gate.ResponseData!.EpApi);
        Assert.True(NetworkManager.IsEntry);
        Assert.Equal(32, savedUser.Length);
        Assert.Equal(login.ResponseData!.SharedKey, sessionKey);
        Assert.Equal(login.ResponseData.Sessionid, client.Manager.Activity.SessionId);
        Assert.NotEqual(ClientHarness.InitialKey, sessionKey);
        Assert.Equal(await server.SharedKeyOf(client.Manager.Activity.SessionId!), sessionKey);
        Assert.False(NetworkManager.IsLoading);
        Assert.False(NetworkManager.IsConnection);
    }

    [Fact]
    public async Task ASessionTheServerForgotResetsToTheInitialKeyAndTheNextRequestUsesIt()
    {
        await using var server = new ApiServerProcess();
        using var client = new ClientHarness(server.HostName);
        client.Run(new UserEntry());
        client.Run(new UserLogin());
        // Only the server drops the session; the client still holds its session id and key and
        // sends the next request under them.
        await server.Store.ForgetSessions();

        var reset = client.Run(new GateOpen());
        // Read before the next command runs, so the key seen here is the one the failed exchange
        // left behind.
        var keyAfterReset = client.Manager.Activity.SharedKey;
        var next = client.Run(new GateOpen());

        Assert.Equal((ErrorLevel.BreakSharedKey, 80001), (reset.Exception!.ErrorLevel, reset.Exception.ErrorId));
        Assert.Equal("The session is unknown or expired; log in again.", reset.Exception.Message);
        Assert.Equal(ClientHarness.InitialKey, keyAfterReset);
        Assert.Null(client.Manager.Activity.SessionId);
        Assert.True(next.Succeeded, next.Exception?.ToString());
    }

    [Fact]
    public async Task TheServerStoreSurvivesARestartAndAReplayedEntryIsTheSameUser()
    {
        await using var server = new ApiServerProcess();
        using var client = new ClientHarness(server.HostName);
        client.Run(new UserEntry());
        var firstUser = NetworkManager.SaveData!.UserId;

        // The server comes back on the same port and store, so the client's configured host name
        // stays right, and the client restarts on its own folders and finds its earlier identity
        // there.
        await server.Restart();
        client.Restart();
        var again = client.Run(new UserEntry());
        var login = client.Run(new UserLogin());

        Assert.True(again.Succeeded && login.Succeeded, again.Exception?.ToString() ?? login.Exception?.ToString());
        Assert.Equal(firstUser, NetworkManager.SaveData!.UserId);
    }

    [Fact]
    public async Task TwoServersOnOneDataFolderServeTheSameUsers()
    {
        await using var first = new ApiServerProcess();
        // Being handed a folder, the second server does not own it. It is also disposed before the
        // first, which deletes the folder last, when no server uses it any more.
        await using var second = new ApiServerProcess(first.DataDirectory);
        using var client = new ClientHarness(first.HostName);
        var entry = client.Run(new UserEntry());

        // The client keeps its data folder while its configuration changes, so the login on the
        // second server uses the credentials the first one gave out.
        client.RestartAgainst(second.HostName);
        var login = new UserLogin();
        var loginOnSecond = client.Run(login);
        var gateOnSecond = client.Run(new GateOpen());

        Assert.True(entry.Succeeded, entry.Exception?.ToString());
        Assert.True(loginOnSecond.Succeeded, loginOnSecond.Exception?.ToString());
        Assert.True(gateOnSecond.Succeeded, gateOnSecond.Exception?.ToString());
        // The session was opened on the second server but is looked up through the first one's
        // store.
        Assert.Equal(await first.SharedKeyOf(login.ResponseData!.Sessionid!), login.ResponseData.SharedKey);
    }

    [Fact]
    public async Task AFirstStartStoresADeviceIdLaterStartsReuseItAndResetReplacesIt()
    {
        await using var server = new ApiServerProcess();
        using var client = new ClientHarness(server.HostName);
        var first = NetworkManager.SaveData!.UUID;

        client.Restart();
        var second = NetworkManager.SaveData!.UUID;
        // Reset acts within the running client, so the third id appears without another launch.
        NetworkManager.Reset();
        var third = NetworkManager.SaveData!.UUID;

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
        Assert.Equal(first, second);
        Assert.NotEqual(first, third);
        // The harness keeps one console list across restarts, so the lines of both launches are
        // found in it.
        Assert.Contains($"Network identity created: device {first}", client.Console);
        Assert.Contains($"Network identity loaded: device {first}", client.Console);
    }

    [Fact]
    public async Task NoKeyPasswordOrSessionIdReachesALogOrTheConsole()
    {
        await using var server = new ApiServerProcess();
        using var client = new ClientHarness(server.HostName);
        BasicConfig.OverrideDebugMode(true);
        NimboDebug.MirrorToStandardError = false;

        client.Run(new GateOpen());
        client.Run(new UserEntry());
        var login = new UserLogin();
        client.Run(login);
        client.Run(new GateOpen());
        // With the session forgotten the next command fails, which brings the lines written for a
        // failure into the search as well.
        await server.Store.ForgetSessions();
        client.Run(new GateOpen());

        var texts = string.Join("\n", NetworkLog.Output, string.Join("\n", client.Console), string.Join("\n", NimboDebug.BasicLogObject.Logs));
        // These three checks prove that requests were logged and masked; without them the search
        // for secrets below would also pass on empty logs.
        Assert.Contains("Request: {\"api\":", texts);
        Assert.Contains("\"pwd\":\"********\"", texts);
        Assert.Contains("sid: ********", texts);
        foreach (var secret in new[] { ClientHarness.InitialKey, login.ResponseData!.SharedKey!, login.ResponseData.Sessionid!, NetworkManager.SaveData!.Password })
            Assert.DoesNotContain(secret, texts);
    }
}
