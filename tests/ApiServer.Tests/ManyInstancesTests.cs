/*
 * Runs two API servers against one PostgreSQL database, or one server under many requests at once,
 * and checks that users, sessions and answers survive a race, a kill, a stop and a lost database.
 * Each PostgreSQL test takes a new database from the shared cluster, so no test sees another's
 * users. Servers run as ApiServerProcess, whose options and logs the test reaches directly, or as
 * ServerChild where the test has to kill or signal the server. Requests go through Wire.Post, and
 * the assertions read the result id and data fields of its answers.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using Nimbo.Network;
using Npgsql;

namespace ApiServer.Tests;

/// <summary>Several servers on one store: any of them answers any request, one dying loses nothing it answered.</summary>
[Collection(PostgresCluster.Collection)]
public class ManyInstancesTests(PostgresCluster cluster)
{
    [PostgresFact]
    public async Task AUserMadeThroughOneInstanceLogsInAndUsesItsSessionThroughTheOther()
    {
        var database = cluster.NewDatabase();
        await using var first = new ApiServerProcess(database: database);
        await using var second = new ApiServerProcess(database: database);

        // The calls alternate between the servers: the second must find the user the first made,
        // and the first must accept the session and key the second issued. State kept in one
        // process's memory alone would fail here.
        var entry = await Wire.Post(first.HostName, "user/entry", Wire.Entry(Guid.NewGuid().ToString()));
        var login = await Wire.Post(second.HostName, "user/login", Wire.Login(entry.Data("uid"), entry.Data("pwd")));
        var gate = await Wire.Post(first.HostName, "gate/open", Wire.Entry("any"), login.Data("shared_key"), login.Data("sessionid"));

        Assert.Equal((0, 0, 0), (entry.Result, login.Result, gate.Result));
    }

    [PostgresFact]
    public async Task TwoInstancesRacingOnOneNewDeviceMakeOneUser()
    {
        var database = cluster.NewDatabase();
        await using var first = new ApiServerProcess(database: database);
        await using var second = new ApiServerProcess(database: database);
        var devices = Enumerable.Range(0, 20).Select(_ => Guid.NewGuid().ToString()).ToArray();

        // SelectMany puts the two requests of a device side by side and WhenAll keeps that order,
        // so of the 40 answers numbers 0 and 1 belong to the first device. Chunk(2) below relies
        // on it.
        var answers = await Task.WhenAll(devices.SelectMany(uuid => new[] { first, second }.Select(server =>
            Wire.Post(server.HostName, "user/entry", Wire.Entry(uuid)))));

        Assert.All(answers, answer => Assert.Equal(ResultIds.Success, answer.Result));
        // Only the uid is compared, because a repeated entry of a device may hand out a new
        // password.
        Assert.All(answers.Chunk(2), pair => Assert.Equal(pair[0].Data("uid"), pair[1].Data("uid")));
    }

    [Fact]
    public Task TwoHundredSimultaneousSignUpsOnSqliteAllSucceed() => SignUpsAtOnce(new ApiServerProcess(configure: Realistic));

    [PostgresFact]
    public Task TwoHundredSimultaneousSignUpsOnPostgresAllSucceed() => SignUpsAtOnce(new ApiServerProcess(database: cluster.NewDatabase(), configure: Realistic));

    [PostgresFact]
    public async Task TheHealthCheckAnswers503WhenTheDatabaseIsGone()
    {
        var database = cluster.NewDatabase();
        await using var server = new ApiServerProcess(database: database);
        using var http = new HttpClient();
        // Asked before the drop, so that the later 503 can only come from losing the database.
        var healthy = await http.GetAsync($"http://{server.HostName}/healthz");

        await using (var admin = new NpgsqlConnection(cluster.Administration))
        {
            await admin.OpenAsync();
            // PostgreSQL refuses to drop a database that has open sessions; FORCE ends those in
            // the server's pool. The name goes into the text because an identifier can't be a
            // parameter.
            await using var drop = new NpgsqlCommand($"DROP DATABASE {new NpgsqlConnectionStringBuilder(database).Database} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
        var gone = await http.GetAsync($"http://{server.HostName}/healthz");
        var entry = await Wire.Post(server.HostName, "user/entry", Wire.Entry(Guid.NewGuid().ToString()));

        Assert.Equal((200, 503), ((int)healthy.StatusCode, (int)gone.StatusCode));
        Assert.Equal(ResultIds.StoreBusy, entry.Result);
        // StartsWith reads the log from its beginning, so the failed health check must not have
        // written to it before the entry did.
        Assert.StartsWith("ApiServer: the store failed on user/entry: ", server.ErrorLog.ToString(), StringComparison.Ordinal);
    }

    [PostgresFact]
    public async Task AnInstanceKilledDuringLoadLosesNoUserItAnsweredAndTheOtherServesThemAll()
    {
        var database = cluster.NewDatabase();
        using var doomed = await ServerChild.Start("--database", database);
        using var survivor = await ServerChild.Start("--database", database);
        var answered = new ConcurrentBag<(string UserId, string Password)>();
        var failures = new ConcurrentQueue<string>();
        var killed = false;
        var onDoomed = 0;
        var afterKill = 0;
        var enough = new TaskCompletionSource();
        var done = new TaskCompletionSource();

        // Signs up new users on one server until done is set. A user is recorded as soon as its
        // entry is answered and before its login, so a kill between the two still leaves it on the
        // list to check.
        async Task Device(ServerChild server)
        {
            while (!done.Task.IsCompleted)
            {
                try
                {
                    var entry = await Wire.Post(server.HostName, "user/entry", Wire.Entry(Guid.NewGuid().ToString()));
                    if (entry.Result != ResultIds.Success)
                    {
                        failures.Enqueue($"entry on {server.HostName}: {entry.Result}");
                        return;
                    }
                    answered.Add((entry.Data("uid"), entry.Data("pwd")));
                    // Interlocked.Increment gives each caller a different number, so exactly one
                    // device sees 60 and releases the kill.
                    if (server == doomed && Interlocked.Increment(ref onDoomed) == 60) enough.TrySetResult();
                    // The order of the conditions matters: afterKill rises only once killed is
                    // set, so earlier entries on the survivor don't count.
                    if (server == survivor && Volatile.Read(ref killed) && Interlocked.Increment(ref afterKill) == 30) done.TrySetResult();
                    await Wire.Post(server.HostName, "user/login", Wire.Login(entry.Data("uid"), entry.Data("pwd")));
                }
                catch (HttpRequestException) when (server == doomed && Volatile.Read(ref killed))
                {
                    return;
                }
            }
        }

        var devices = Enumerable.Range(0, 16).Select(i => Task.Run(() => Device(i < 12 ? doomed : survivor))).ToArray();
        await enough.Task.WaitAsync(TimeSpan.FromMinutes(2));
        // The flag must be set before the kill. The other way round, a device could meet the
        // broken connection while killed is still false, and the filter would let the exception
        // through.
        Volatile.Write(ref killed, true);
        doomed.Kill();
        // Waiting for the devices as well ends the wait early if they have all stopped on errors,
        // instead of running into the limit.
        await Task.WhenAny(done.Task, Task.WhenAll(devices)).WaitAsync(TimeSpan.FromMinutes(2));
        done.TrySetResult();
        await Task.WhenAll(devices);
        // Every recorded user, including those the killed server answered, must log in through the
        // survivor.
        var logins = await Task.WhenAll(answered.Select(user => Wire.Post(survivor.HostName, "user/login", Wire.Login(user.UserId, user.Password))));

        Assert.Empty(failures);
        Assert.True(afterKill >= 30, $"the survivor answered {afterKill} entries after the kill");
        Assert.All(logins, login => Assert.Equal(ResultIds.Success, login.Result));
    }

    [PostgresFact]
    public async Task SigtermLetsARequestInFlightFinishBeforeTheServerStops()
    {
        var database = cluster.NewDatabase();
        using var server = await ServerChild.Start("--database", database);
        var port = int.Parse(server.HostName.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture);
        await using var holder = new NpgsqlConnection(database);
        await holder.OpenAsync();
        var hold = await holder.BeginTransactionAsync();
        // This lock conflicts with every other use of the table, so the entry sent next stays
        // blocked until the rollback.
        await using (var lockReplies = new NpgsqlCommand("LOCK TABLE replies IN ACCESS EXCLUSIVE MODE", holder, hold)) await lockReplies.ExecuteNonQueryAsync();

        var entry = Wire.Post(server.HostName, "user/entry", Wire.Entry(Guid.NewGuid().ToString()));
        // Without this wait the signal could arrive before the request is in the store, and
        // nothing would be in flight.
        await Until(async () => await WaitingOnALock(holder, hold));
        server.Terminate();
        await Until(() => Task.FromResult(!Listens(port)));
        // Read before the rollback, while the request can't yet finish: the port is already
        // closed, but the process must still be alive.
        var stillRunning = !server.HasExited;
        await hold.RollbackAsync();
        var answer = await entry;
        var code = await server.WaitForExit();

        Assert.True(stillRunning);
        Assert.Equal(ResultIds.Success, answer.Result);
        Assert.Equal(0, code);
        Assert.Equal("API server stopped", server.Output[^1]);
    }

    private static ApiServerOptions Realistic(ApiServerOptions options) => options with { PasswordIterations = 20_000, RequestLog = TextWriter.Null };

    /// <summary>
    /// Takes ownership of the server and disposes it. Two sign-ups that got the same uid would
    /// leave 199 distinct values instead of 200.
    /// </summary>
    private static async Task SignUpsAtOnce(ApiServerProcess server)
    {
        await using (server)
        {
            var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ =>
                Task.Run(() => Wire.Post(server.HostName, "user/entry", Wire.Entry(Guid.NewGuid().ToString())))));

            Assert.All(answers, answer => Assert.Equal(ResultIds.Success, answer.Result));
            Assert.Equal(200, answers.Select(answer => answer.Data("uid")).Distinct().Count());
        }
    }

    /// <summary>
    /// Counts sessions waiting on a lock in this database only, so tests in other databases don't
    /// matter. The holder runs the query itself and, owning the lock, isn't waiting for one.
    /// </summary>
    private static async Task<bool> WaitingOnALock(NpgsqlConnection connection, NpgsqlTransaction transaction)
    {
        await using var command = new NpgsqlCommand(
            "SELECT COUNT(*) FROM pg_stat_activity WHERE datname = current_database() AND wait_event_type = 'Lock'", connection, transaction);
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    private static bool Listens(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect("127.0.0.1", port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Checks <paramref name="condition"/> until it holds; a generous limit only keeps a broken server from hanging the run.</summary>
    private static async Task Until(Func<Task<bool>> condition)
    {
        // The limit cancels only the delay, which then throws; a condition that never returns
        // isn't interrupted by it.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        while (!await condition()) await Task.Delay(20, limit.Token);
    }
}
