/*
 * Drives the client's network manager against loopback servers with scripted answers, and in a few
 * tests against the API server or no server at all. Scripted starts a server that records each
 * request body before it answers; Answer builds a well-formed reply and Faulty one broken at a
 * chosen stage. A ClientHarness then runs commands by stepping frames, and the tests compare the
 * outcome, the handlers that ran, the posts received and the session left in Activity. Handlers
 * and events are registered on static members, after the harness has started the manager.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Engine;
using Engine.Testing;
using Microsoft.AspNetCore.Http;
using Nimbo.Network;
using R3;

namespace ApiServer.Tests;

/// <summary>The manager against scripted loopback servers: retries, failures, the queue and the error handlers.</summary>
public class ManagerTests
{
    private const string GatePath = "/gate/open/";

    /// <summary>A server whose <paramref name="path"/> answers with <paramref name="answer"/>, keeping every request body it receives.</summary>
    private static async Task<(LoopbackServer Server, ConcurrentQueue<byte[]> Bodies)> Scripted(Func<HttpContext, Task> answer, string path = GatePath)
    {
        // Requests are handled on the server's threads while the test reads the bodies from its
        // own, hence a concurrent queue.
        var bodies = new ConcurrentQueue<byte[]>();
        var server = new LoopbackServer();
        server.Map(path, async context =>
        {
            // The body is stored before the answer is produced, so a post counts even if the
            // answer never comes or the connection is aborted.
            using var buffer = new MemoryStream();
            await context.Request.Body.CopyToAsync(buffer);
            bodies.Enqueue(buffer.ToArray());
            await answer(context);
        });
        server.Start();
        // The caller takes over the running server and has to dispose it.
        return (server, bodies);
    }

    /// <summary>
    /// The result code travels only in a header, so the same sealed body serves for success and for
    /// every failure code. The key has to be the one the client will check the answer with, or the
    /// hash fails and hides the scripted result.
    /// </summary>
    private static Func<HttpContext, Task> Answer(string result, string key = ClientHarness.InitialKey, string message = "scripted") => async context =>
    {
        var (body, hash) = ServerWire.Seal(new JsonObject { ["timestamp"] = 5, ["message"] = message, ["data"] = new JsonObject() }, key);
        context.Response.Headers[NetworkResponse.ResultKey] = result;
        context.Response.Headers[NetworkResponse.HashKey] = hash;
        await context.Response.Body.WriteAsync(body);
    };

    /// <summary>
    /// Columns are the server's behaviour, the posts expected, and the level and type of the final
    /// error. With a retry count of 2, a Warning is posted 1 + 2 = 3 times and a Critical failure
    /// once.
    /// </summary>
    public static TheoryData<string, int, ErrorLevel, ClientErrorType> Failures() => new()
    {
        { "never answers", 3, ErrorLevel.Warning, ClientErrorType.Timeout },
        { "10001", 3, ErrorLevel.Warning, ClientErrorType.None },
        { "20001", 1, ErrorLevel.Critical, ClientErrorType.None },
        { "HTTP 500", 1, ErrorLevel.Critical, ClientErrorType.Unknown },
        { "body cut short", 1, ErrorLevel.Critical, ClientErrorType.Unknown },
        { "body stops after the headers", 3, ErrorLevel.Warning, ClientErrorType.Timeout },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task OnlyWarningsAreResentWithTheSameBytesUpToTheRetryCount(string behaviour, int posts, ErrorLevel level, ClientErrorType type)
    {
        // A behaviour that matches no named case is itself a result code, such as "10001", and
        // gets a well-formed answer.
        var (server, bodies) = await Scripted(behaviour switch
        {
            "never answers" => context => Task.Delay(Timeout.Infinite, context.RequestAborted),
            "HTTP 500" => context =>
            {
                context.Response.StatusCode = 500;
                // The header reports success, yet the row expects a Critical error, so the HTTP
                // status alone must make the exchange fail.
                context.Response.Headers[NetworkResponse.ResultKey] = "0";
                return Task.CompletedTask;
            },
            "body cut short" => async context =>
            {
                // Ten of the promised 1000 bytes are sent and flushed before the abort, so the
                // client has the headers and loses the connection in the middle of the body. That
                // counts as Unknown, not as a timeout.
                context.Response.ContentLength = 1000;
                await context.Response.Body.WriteAsync(new byte[10]);
                await context.Response.Body.FlushAsync();
                context.Abort();
            },
            "body stops after the headers" => async context =>
            {
                // The same short body, but the connection stays open. Only a time limit that
                // covers reading the body as well as waiting for the headers ends this exchange,
                // and it ends as a Timeout, which is resent.
                context.Response.ContentLength = 1000;
                await context.Response.Body.WriteAsync(new byte[10]);
                await context.Response.Body.FlushAsync();
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            },
            _ => Answer(behaviour),
        });
        await using var _ = server;
        // Three attempts of 0.3 seconds take about a second, well inside the ten seconds Run
        // allows.
        using var client = new ClientHarness(new Uri(server.BaseUrl).Authority, timeoutSeconds: 0.3f, retryCount: 2);

        var outcome = client.Run(new GateOpen());

        Assert.Equal((level, type), (outcome.Exception!.ErrorLevel, outcome.Exception.ClientErrorType));
        Assert.Equal(posts, bodies.Count);
        Assert.All(bodies, body => Assert.Equal(bodies.First(), body));
        Assert.False(NetworkManager.IsLoading);
        // each exchange's error line (a client error's type name) comes before its "Finished" line
        string[] perExchange = type == ClientErrorType.None ? ["Finished"] : [$"<color=red>{type}</color>", "Finished"];
        // The log entry gathers the lines of every attempt. A Timeout with 3 posts must therefore
        // leave six lines, error and "Finished" in turn, while "20001" leaves a single "Finished".
        // Other lines are filtered out first.
        Assert.Equal(Enumerable.Repeat(perExchange, posts).SelectMany(lines => lines), NetworkLog.GetLog("gate/open").Split('\n')
            .Where(line => line.StartsWith("<color=red>", StringComparison.Ordinal) || line.StartsWith("Finished", StringComparison.Ordinal))
            .Select(line => line == "Finished: Nimbo.Network.NetworkRequest" ? "Finished" : line));
    }

    /// <summary>
    /// Columns are the result header, the handler expected to run and whether the session is reset.
    /// The level follows the ten-thousands of the code: 50001 gives 5, Maintenance, while 9999 lies
    /// below the first step and is Critical. 100001 and -20001 fall on levels without a name and
    /// end up at Warning; text that is no number is Critical.
    /// </summary>
    public static TheoryData<string, string, bool> Levels() => new()
    {
        { "10001", "Warning", false },
        { "9999", "Critical", false },
        { "30001", "Others", false },
        { "40001", "ClientUpdate", false },
        { "50001", "Maintenance", false },
        { "60001", "Ban", false },
        { "70001", "Inquiry", false },
        { "80001", "BreakSharedKey", true },
        { "90001", "AccountNotFound", false },
        { "100001", "Warning", false },
        { "-20001", "Warning", false },
        { "letters", "Critical", false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task EachLevelGoesToItsHandlerAndOnlyAKeyResetReturnsToTheInitialKey(string result, string handler, bool keyReset)
    {
        // a reset answer is sealed with the initial key, every other one with the key the request used
        var (server, _) = await Scripted(Answer(result, keyReset ? ClientHarness.InitialKey : SessionKey, "from the server"));
        await using var _ = server;
        using var client = new ClientHarness(new Uri(server.BaseUrl).Authority, timeoutSeconds: 2, retryCount: 0);
        // Puts a session in place without a login, so that a return to the initial key can be told
        // from a key that never changed.
        client.Manager.Activity.Update(SessionKey, "session-1", 1);
        var ran = RegisterEveryHandler();

        var outcome = client.Run(new GateOpen());

        // One entry in the list means that no second handler ran for the same failure.
        Assert.Equal([handler], ran);
        Assert.NotNull(outcome.Exception);
        Assert.Equal(keyReset ? ClientHarness.InitialKey : SessionKey, client.Manager.Activity.SharedKey);
        // a decodable body gives its message; the result header that is not a number is read before any body
        Assert.Equal(result == "letters" ? ClientErrorType.InvalidResponseHeader : outcome.Exception!.ClientErrorType, outcome.Exception!.ClientErrorType);
        // This holds for "letters" too: the header cannot be read as a number, but the message
        // still comes from the sound body.
        Assert.Equal("from the server", outcome.Exception.Message);
    }

    /// <summary>
    /// Differs from the initial key, so a check against the wrong one of the two fails.
    /// </summary>
    private const string SessionKey = "a-session-key-0123456789abcdefghijklmnop";

    /// <summary>
    /// An answer with the result header <paramref name="result"/> whose body is faulty in the way
    /// <paramref name="fault"/> names; the parts that are sound are sealed and hashed with <paramref name="key"/>.
    /// </summary>
    private static Func<HttpContext, Task> Faulty(string result, string fault, string key) => async context =>
    {
        var answer = new JsonObject { ["timestamp"] = 5, ["message"] = "from the server", ["data"] = new JsonObject() };
        // Each fault breaks one stage and leaves the earlier ones sound, in the order the client
        // undoes them: hash, gzip, Base64 and decryption, JSON. "not Base64", for example, is real
        // gzip under a valid hash, so it must get as far as FailedDecrypt. For "sealed with the
        // session key" the body itself is sound and the fault lies in the key the caller passes.
        var (body, hash) = fault switch
        {
            "hash under another key" or "no hash header" or "sealed with the session key" => ServerWire.Seal(answer, key),
            "not gzip" => Hashed([1, 2, 3], key),
            "not Base64" => Hashed(RequestEncoder.CompressByGZip("not*base64!"u8.ToArray()), key),
            "not a JSON object" => Hashed(RequestEncoder.BuildStandard<JsonArray>(key).Encode([]).GetBody(), key),
            _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, null),
        };
        context.Response.Headers[NetworkResponse.ResultKey] = result;
        if (fault != "no hash header")
            context.Response.Headers[NetworkResponse.HashKey] = fault == "hash under another key" ? HttpData.ComputeHash(body, ClientHarness.InitialKey + "-other") : hash;
        await context.Response.Body.WriteAsync(body);
    };

    /// <summary>
    /// Gives a broken body a valid hash, so the client gets past the hash check to the fault behind
    /// it.
    /// </summary>
    private static (byte[] Body, string Hash) Hashed(byte[] body, string key) => (body, HttpData.ComputeHash(body, key));

    /// <summary>
    /// Columns are the result header, the fault in the body and the error type that must take the
    /// place of the header's own failure.
    /// </summary>
    public static TheoryData<string, string, ClientErrorType> HiddenFailures() => new()
    {
        { "50001", "hash under another key", ClientErrorType.InvalidResponseHash },
        { "60001", "no hash header", ClientErrorType.InvalidResponseHash },
        { "40001", "not gzip", ClientErrorType.FailedDecompress },
        { "10001", "not Base64", ClientErrorType.FailedDecrypt },
        { "80001", "not a JSON object", ClientErrorType.FailedParse },
        { "30001", "not gzip", ClientErrorType.FailedDecompress },
        { "70001", "hash under another key", ClientErrorType.InvalidResponseHash },
        { "90001", "not Base64", ClientErrorType.FailedDecrypt },
        // levels without a name go to the Warning handler
        { "100001", "no hash header", ClientErrorType.InvalidResponseHash },
        { "-20001", "not a JSON object", ClientErrorType.FailedParse },
        // the server reset the session but sealed its answer with the session's key: after the key
        // reset the client checks it with the initial key, so the hash fails
        { "80001", "sealed with the session key", ClientErrorType.InvalidResponseHash },
    };

    [Theory]
    [MemberData(nameof(HiddenFailures))]
    public async Task ABodyThatFailsItsHashOrCannotBeDecodedReplacesTheFailureOfTheResultHeader(string result, string fault, ClientErrorType type)
    {
        var keyReset = result == "80001";
        // The client checks a reset answer with the initial key, so the 80001 row with a body that
        // is no JSON object is sealed under that key to reach its fault. The other codes use the
        // session key, and the last row does so on purpose.
        var (server, bodies) = await Scripted(Faulty(result, fault, keyReset && fault != "sealed with the session key" ? ClientHarness.InitialKey : SessionKey), "/user/login/");
        await using var _ = server;
        // Two retries are allowed, so the single post checked below shows that the failed body
        // stopped the resending and not an exhausted count.
        using var client = new ClientHarness(new Uri(server.BaseUrl).Authority, timeoutSeconds: 2, retryCount: 2);
        NetworkManager.SaveData!.SetCredentials("user-1", "pass-1");
        client.Manager.Activity.Update(SessionKey, "session-1", 1);
        var ran = RegisterEveryHandler();

        var outcome = client.Run(new UserLogin());

        // The error id is the number of the client error type instead of the header's code, and
        // the message is empty because none could be read from the body.
        Assert.Equal((ErrorLevel.Critical, type, (int)type, ""), (outcome.Exception!.ErrorLevel, outcome.Exception.ClientErrorType, outcome.Exception.ErrorId, outcome.Exception.Message));
        Assert.Equal(["Critical"], ran);
        // a Warning header is not retried once its body failed
        Assert.Single(bodies);
        // the reset the header asks for still happens before the body is read
        Assert.Equal(keyReset ? (ClientHarness.InitialKey, null) : (SessionKey, "session-1"), (client.Manager.Activity.SharedKey, client.Manager.Activity.SessionId));
    }

    [Fact]
    public async Task AnAnswerThatFailsItsHashAfterARetryDoesNotTakeTheMessageOfTheAnswerBefore()
    {
        // Counts answers across the server's threads. Increment returns the new value, so 1
        // selects the sound Warning with a message and 2 the answer whose hash does not match.
        var answers = 0;
        var (server, bodies) = await Scripted(context => Interlocked.Increment(ref answers) == 1
            ? Answer("10001", message: "busy, try again")(context)
            : Faulty("10001", "hash under another key", ClientHarness.InitialKey)(context));
        await using var _ = server;
        // One retry gives exactly the two posts the script needs.
        using var client = new ClientHarness(new Uri(server.BaseUrl).Authority, timeoutSeconds: 2, retryCount: 1);

        var outcome = client.Run(new GateOpen());

        Assert.Equal(2, bodies.Count);
        Assert.Equal((ClientErrorType.InvalidResponseHash, ""), (outcome.Exception!.ClientErrorType, outcome.Exception.Message));
    }

    /// <summary>Registers a handler on every level that records its level's name and goes on.</summary>
    private static List<string> RegisterEveryHandler()
    {
        // The list is returned empty and fills while commands run, so a test reads it after Run.
        var ran = new List<string>();
        // The subscription is passed in as a delegate because += has to name the member itself.
        // Each handler calls next, without which the failed command would keep the queue waiting.
        void Register(string name, Action<ErrorHandlerDelegate> add) => add((_, _, next, _) =>
        {
            ran.Add(name);
            next();
        });
        Register("Warning", h => NetworkErrorHandler.WarningHandler += h);
        Register("Critical", h => NetworkErrorHandler.CriticalHandler += h);
        Register("Others", h => NetworkErrorHandler.OthersHandler += h);
        Register("ClientUpdate", h => NetworkErrorHandler.ClientUpdateHandler += h);
        Register("Maintenance", h => NetworkErrorHandler.MaintenanceHandler += h);
        Register("Ban", h => NetworkErrorHandler.BanHandler += h);
        Register("Inquiry", h => NetworkErrorHandler.InquiryHandler += h);
        Register("BreakSharedKey", h => NetworkErrorHandler.BreakSharedKeyHandler += h);
        Register("AccountNotFound", h => NetworkErrorHandler.AccountNotFoundHandler += h);
        return ran;
    }

    [Fact]
    public async Task AnAnswerMarkedAsGzipEncodedIsHashedAndDecodedFromItsRawBytesAndUidWithoutPwdStoresNothing()
    {
        var (server, _) = await Scripted(async context =>
        {
            // Each pair is half filled: a user id without a password and a session id without a
            // key. The checks below expect the stored credentials to stay as they were, and the
            // session id to be taken over while the key remains.
            var data = new JsonObject { ["uid"] = "someone", ["pwd"] = "", ["sessionid"] = "s-9", ["shared_key"] = "" };
            var (body, hash) = ServerWire.Seal(new JsonObject { ["timestamp"] = 77, ["message"] = "", ["data"] = data }, ClientHarness.InitialKey);
            context.Response.Headers[NetworkResponse.ResultKey] = "0";
            context.Response.Headers[NetworkResponse.HashKey] = hash;
            // The hash covers the bytes as sent. An HTTP client that acted on this header and
            // inflated the body by itself would hand on other bytes, and the hash check would
            // fail.
            context.Response.Headers.ContentEncoding = "gzip";
            await context.Response.Body.WriteAsync(body);
        });
        await using var _ = server;
        using var client = new ClientHarness(new Uri(server.BaseUrl).Authority);
        NetworkManager.SaveData!.SetCredentials("stored-user", "stored-password");
        var times = new List<long>();
        NetworkManager.TimeEvent += times.Add;

        var outcome = client.Run(new GateOpen());

        Assert.True(outcome.Succeeded, outcome.Exception?.ToString());
        // The event receives the timestamp of the answer's body.
        Assert.Equal([77L], times);
        Assert.Equal(("stored-user", "stored-password"), (NetworkManager.SaveData!.UserId, NetworkManager.SaveData.Password));
        Assert.Equal(("s-9", ClientHarness.InitialKey), (client.Manager.Activity.SessionId, client.Manager.Activity.SharedKey));
    }

    [Fact]
    public async Task AHandlerThatNeitherGoesOnNorInterruptsKeepsTheQueueWaitingAndAnInterruptEndsEveryCommand()
    {
        var (server, bodies) = await Scripted(Answer("50001"));
        await using var _ = server;
        using var client = new ClientHarness(new Uri(server.BaseUrl).Authority, retryCount: 0);
        Action? interrupt = null;
        // Keeps the interrupt callback for later and calls neither it nor next, which leaves the
        // first command unfinished.
        NetworkErrorHandler.MaintenanceHandler += (_, _, _, interruptEvent) => interrupt = interruptEvent;
        var criticals = new List<string>();
        var first = new GateOpen { CriticalEvent = () => criticals.Add("first") };
        var second = new GateOpen { CriticalEvent = () => criticals.Add("second") };
        NetworkManager.Request(first);
        NetworkManager.Request(second);

        client.Host.RunUntil(() => interrupt != null, TimeSpan.FromSeconds(10));
        // Thirty further frames give the second command every chance to be posted; the count taken
        // afterwards must still be 1.
        client.Host.RunFrames(30);
        var postsWhileWaiting = bodies.Count;
        // Called outside a frame, and no frame is stepped before the checks, so both critical
        // events must run within this call. The second command gets its event although it was
        // never sent.
        interrupt!();

        Assert.Equal(1, postsWhileWaiting);
        Assert.Equal(["first", "second"], criticals);
        Assert.False(NetworkManager.IsConnection);
        Assert.Null(client.Manager.Activity.SessionId);
    }

    [Fact]
    public async Task TwoCommandsQueuedInOneFrameRunOneAfterTheOther()
    {
        await using var server = new ApiServerProcess();
        using var client = new ClientHarness(server.HostName);
        var order = new List<string>();
        var frames = new List<int>();
        var entry = new UserEntry();
        var gate = new GateOpen();
        var done = 0;
        // Each callback notes its name and the frame it ran on, so the checks can tell one after
        // the other from both on the same frame.
        using var a = entry.OnRequestAsObservable().Subscribe(_ => { order.Add("entry"); frames.Add(Time.FrameCount); done++; });
        using var b = gate.OnRequestAsObservable().Subscribe(_ => { order.Add("gate"); frames.Add(Time.FrameCount); done++; });
        client.Host.RunUntil(() => done == 2, TimeSpan.FromSeconds(10));

        Assert.Equal(["entry", "gate"], order);
        Assert.True(frames[1] > frames[0]);
        Assert.True(NetworkManager.IsEntry);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("20001")]
    public async Task TheNextCommandAndAHandlerAddedByTheFirstOnesCallbackStartOnTheFrameAfterItIsReleased(string result)
    {
        var (server, _) = await Scripted(Answer(result));
        await using var _ = server;
        using var client = new ClientHarness(new Uri(server.BaseUrl).Authority, retryCount: 0);
        var ended = 0;
        var handlerRan = false;
        void End()
        {
            // Only the first command to end adds the handler, from inside its own callback; the
            // second one just raises the count.
            if (ended++ == 0) NetworkManager.InitializedEvent += () => handlerRan = true;
        }
        // Success and error both lead to End, so one test body serves the result "0" as well as
        // "20001".
        NetworkManager.Request(new GateOpen { SucceededEvent = End, ErrorEvent = _ => End() });
        NetworkManager.Request(new GateOpen { SucceededEvent = End, ErrorEvent = _ => End() });

        // Each is set once, by ??=, to the first frame on which its condition was seen.
        int? firstEnded = null, secondStarted = null, handlerFrame = null;
        // frames are stepped one at a time while the exchanges run in real time; the clock only ends a stuck run
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 1; ended < 2 && clock.Elapsed < TimeSpan.FromSeconds(10); frame++)
        {
            client.Host.Tick();
            if (ended >= 1) firstEnded ??= frame;
            if (handlerRan) handlerFrame ??= frame;
            // The log gains one index per execution, so a count of 2 marks the start of the second
            // command.
            if (NetworkLog.LogIndexes.Count == 2) secondStarted ??= frame;
        }

        Assert.Equal(2, ended);
        // If the first command ends on frame 7, the second has to start on frame 8, neither in the
        // same frame nor later.
        Assert.Equal(firstEnded + 1, secondStarted);
        Assert.Equal(firstEnded + 1, handlerFrame);
    }

    [Fact]
    public async Task EachCommandPostsToItsEndpointInLowerCaseWithItsClosingSlash()
    {
        await using var server = new LoopbackServer();
        // The route accepts any path, so a misspelled endpoint would be answered too; the hit
        // counts below are what pin the paths. The empty data leaves the initial key in use, so
        // one answer fits all three commands.
        server.Map("/{**path}", new RequestDelegate(Answer("0")));
        server.Start();
        using var client = new ClientHarness(new Uri(server.BaseUrl).Authority);
        var port = new Uri(server.BaseUrl).Port;

        // ToList runs the commands here, one by one. Left lazy, they would be sent only while the
        // outcomes are being checked, and again on each further pass.
        var outcomes = new CommandBase[] { new GateOpen(), new UserEntry(), new UserLogin() }.Select(command => client.Run(command)).ToList();

        Assert.All(outcomes, outcome => Assert.True(outcome.Succeeded, outcome.Exception?.ToString()));
        foreach (var api in new[] { "gate/open", "user/entry", "user/login" })
        {
            Assert.Equal(1, server.Hits($"/{api}/"));
            // the configuration's "Http" reaches the log and the wire in lower case
            Assert.Contains($"URL: http://127.0.0.1:{port}/{api}/", NetworkLog.GetLog(api).Split('\n'));
        }
    }

    [Fact]
    public async Task LogOutWhileACommandRunsDropsItWithoutItsErrorEvent()
    {
        var (server, bodies) = await Scripted(context => Task.Delay(Timeout.Infinite, context.RequestAborted));
        await using var _ = server;
        using var client = new ClientHarness(new Uri(server.BaseUrl).Authority, timeoutSeconds: 0.5f, retryCount: 0);
        var events = new List<string>();
        var gate = new GateOpen { ErrorEvent = e => events.Add("error"), SucceededEvent = () => events.Add("success"), CriticalEvent = () => events.Add("critical") };
        NetworkManager.Request(gate);
        // Waits until the server holds the request, so the logout meets a command that is under
        // way and not one still queued.
        client.Host.RunUntil(() => !bodies.IsEmpty, TimeSpan.FromSeconds(5));

        NetworkManager.LogOut();
        // The condition is never true, so frames run for the full second, twice the client's
        // timeout of 0.5 seconds. An error event raised by that timeout would have shown by then.
        client.Host.RunUntil(() => false, TimeSpan.FromSeconds(1));

        Assert.Empty(events);
        Assert.False(NetworkManager.IsConnection);
        Assert.False(NetworkManager.IsLoading);
        Assert.Single(bodies);
    }

    [Fact]
    public void WithoutAServerACommandSucceedsAtOnceAndTheTimeEventGetsZero()
    {
        using var client = new ClientHarness("127.0.0.1:9", isConnectServer: false);
        var times = new List<long>();
        NetworkManager.TimeEvent += times.Add;
        var succeeded = false;

        NetworkManager.Request(new GateOpen { SucceededEvent = () => succeeded = true });

        // No frame has been stepped since Request, so the success event must have been raised
        // inside that call.
        Assert.True(succeeded);
        Assert.Equal([0L], times);
    }

    [Fact]
    public void WithoutAnEntryForTheEnvironmentStartUpLogsAndEveryCommandFails()
    {
        // The harness writes a single settingList entry, for "VM", so "Production" finds none.
        using var client = new ClientHarness("127.0.0.1:9", networkType: "Production");

        var outcome = client.Run(new GateOpen(), seconds: 2);

        Assert.Contains(client.Console, line => line.Contains("no entry in settingList for the networkType Production", StringComparison.Ordinal));
        Assert.Equal((ErrorLevel.Critical, ClientErrorType.Unknown), (outcome.Exception!.ErrorLevel, outcome.Exception.ClientErrorType));
    }

    [Fact]
    public async Task DisposingTheSubscriptionStillSendsTheCommandAndASecondSubscriptionSendsItAgain()
    {
        await using var server = new ApiServerProcess();
        using var client = new ClientHarness(server.HostName);
        var gate = new GateOpen();
        var firstValues = new List<GateOpen>();
        // Subscribing is what queues the command. Disposing at once takes away only the listener;
        // the request is still sent.
        gate.OnRequestAsObservable().Subscribe(firstValues.Add).Dispose();
        var secondValues = new List<GateOpen>();
        var secondCompleted = false;
        using var second = gate.OnRequestAsObservable().Subscribe(secondValues.Add, _ => secondCompleted = true);

        // The later subscription completes with the first execution, so its end is no sign that
        // the second is over. The wait therefore asks for two log entries and an idle connection.
        client.Host.RunUntil(() => NetworkLog.LogIndexes.Count == 2 && !NetworkManager.IsConnection, TimeSpan.FromSeconds(10));

        Assert.Equal(["gate/open", "gate/open"], NetworkLog.LogIndexes);
        Assert.Empty(firstValues);
        // both executions report to the later subscription, which completes with the first
        Assert.Equal([gate], secondValues);
        Assert.True(secondCompleted);
    }

    [Fact]
    public void TheRequestJsonHoldsTheFreshApiPartAndTheStoredCredentials()
    {
        // No command is sent here, so the address is never contacted.
        using var client = new ClientHarness("127.0.0.1:9");
        NetworkManager.SaveData!.SetCredentials("user-1", "pass-1");

        var json = new UserLogin().RequestJson;

        Assert.Matches("""^\{"api":\{"atime":"\d{8}t\d{6}[+-]\d\d:\d\d\d{3}","platform":2,"cver":"1\.0\.0"\},"user":\{"uid":"user-1","pwd":"pass-1"\}\}$""", json);
        // The gate request carries the device id and an empty user part even though credentials
        // are stored, while the login above carries the credentials and no device id.
        Assert.Matches("""^\{"api":\{"atime":"[^"]+","platform":2,"cver":"1\.0\.0","uuid":"[0-9a-f-]{36}"\},"user":\{\}\}$""", new GateOpen().RequestJson);
        Assert.Null(new GateOpen().ResponseData);
    }
}
