/*
 * Checks what the Redmine client sends, what it refuses and how it reports failure. Most tests
 * pass a client call to Outcome, which collects both callbacks and insists that exactly one has
 * run by the time the call returns. Each test gets a fresh server from InitializeAsync; tests that
 * need a misbehaving answer start a second one from Engine.Testing and map their own
 * "/issues.json". Tests of settings write a configuration file under a ConfiguredHost instead.
 */
using Engine;
using Microsoft.AspNetCore.Http;
using Nimbo.Redmine;
using RedmineClient = Nimbo.Redmine.Redmine;

namespace Nimbo.Tests.Redmine;

/// <summary>The client's transport rules against a loopback server of our own, and its settings.</summary>
public sealed class RedmineClientTests : IAsyncLifetime
{
    /// <summary>
    /// Contains lower-case letters, so its upper-case form is a different text; the masking test
    /// relies on that.
    /// </summary>
    private const string Key = "test-key-0123456789";

    /// <summary>
    /// Set by InitializeAsync, which xUnit runs before each test.
    /// </summary>
    private LoopbackServer server = null!;

    public async Task InitializeAsync() => server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void Key_is_sent_in_the_header_only()
    {
        var list = Outcome<TicketList>(Client("http", server.HttpHost).GetTicketList).Result;

        Assert.Equal(7, Assert.Single(list!.issues).id);
        // Single also shows that the client did not ask for a second page.
        var (key, query) = Assert.Single(server.Requests);
        Assert.Equal(Key, key);
        // Not even a parameter name containing "key" may appear in the query.
        Assert.DoesNotContain("key", query, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The http row is the control: the same listing must succeed there, and its empty error text
    /// is contained in anything. The https row fails on the self-signed certificate.
    /// </summary>
    [Theory]
    [InlineData("http", true, "")]
    [InlineData("https", false, "SSL")]
    public void Certificate_the_platform_does_not_trust_is_refused(string protocol, bool succeeds, string error)
    {
        var host = protocol == "http" ? server.HttpHost : server.HttpsHost;

        var outcome = Outcome<TicketList>(Client(protocol, host).GetTicketList);

        Assert.Equal(succeeds, outcome.Result != null);
        Assert.Contains(error, outcome.Error ?? "");
    }

    [Fact]
    public void Server_that_never_answers_ends_in_the_error_callback_at_the_time_out()
    {
        var client = new RedmineClient(new RedmineConfig("http", server.HttpHost, 1, connectTimeoutSeconds: 1, timeoutSeconds: 1), Key);

        // Exec takes a full address, which lets the test reach "/silent" instead of the listing.
        var outcome = Outcome<TicketList>((ok, fail) => client.Exec($"http://{server.HttpHost}/silent", ok, fail));

        Assert.Null(outcome.Result);
        Assert.Contains("Timeout of 1 seconds", outcome.Error);
    }

    [Fact]
    public async Task Answer_that_stalls_after_its_headers_ends_at_the_time_out()
    {
        await using var stalling = new Engine.Testing.LoopbackServer();
        stalling.Map("/issues.json", async context =>
        {
            // Promises 1000 bytes while only 11 follow, so the client has its headers and keeps
            // waiting for the rest.
            context.Response.ContentLength = 1000;
            await context.Response.Body.WriteAsync("{\"issues\":["u8.ToArray());
            // Without the flush the headers might stay buffered, and the test would repeat the
            // case of a server that never answers.
            await context.Response.Body.FlushAsync();
            // Either side can end the wait: the client by hanging up, or the server by stopping,
            // so that disposing it does not hang on this request.
            using var either = CancellationTokenSource.CreateLinkedTokenSource(stalling.Stopping, context.RequestAborted);
            await Task.Delay(Timeout.Infinite, either.Token).ContinueWith(_ => { }, TaskScheduler.Default);
        });
        stalling.Start();
        var client = new RedmineClient(new RedmineConfig("http", new Uri(stalling.BaseUrl).Authority, 1, connectTimeoutSeconds: 1, timeoutSeconds: 1), Key);

        var outcome = Outcome<TicketList>(client.GetTicketList);

        // The wording about reading the answer tells this time-out from one that strikes before
        // any headers arrive.
        Assert.EndsWith("/issues.json: Timeout of 1 seconds elapsed while the answer was read.", outcome.Error);
    }

    /// <summary>
    /// Clear text is accepted for the loopback servers in the other tests but not for a remote
    /// host. The ftp row fails on its scheme.
    /// </summary>
    [Theory]
    [InlineData("http", "tracker.example.com", "Refused to send the access key in clear text to http://tracker.example.com/")]
    [InlineData("ftp", "tracker.example.com", "is not an http or https address")]
    public void Address_that_would_expose_the_key_is_refused_before_connecting(string protocol, string host, string error)
    {
        var outcome = Outcome<TicketList>(Client(protocol, host).GetTicketList);

        Assert.Null(outcome.Result);
        Assert.Contains(error, outcome.Error);
    }

    [Fact]
    public void Success_callback_that_throws_reaches_the_caller_and_no_error_is_reported()
    {
        var errors = new List<string>();

        // An exception from the caller's own callback must not be mistaken for a failed request,
        // which would call the error callback after the success callback had already run.
        var thrown = Assert.Throws<InvalidOperationException>(() =>
            Client("http", server.HttpHost).GetTicketList(_ => throw new InvalidOperationException("caller's fault"), errors.Add));

        Assert.Equal("caller's fault", thrown.Message);
        Assert.Empty(errors);
    }

    [Fact]
    public void Missing_configuration_ends_in_the_error_callback()
    {
        // This host has no Redmine configuration file. The parameterless client must still be
        // constructed, and the lack is reported by the call.
        using var host = new ConfiguredHost(ConfiguredHost.Config());

        var outcome = Outcome<TicketList>(new RedmineClient().GetTicketList);

        Assert.Null(outcome.Result);
        Assert.Contains(RedmineConfig.ConfigName, outcome.Error);
    }

    /// <summary>
    /// The variable wins over the file; when it is unset or empty the file is read, and the space
    /// and newline around its text are trimmed.
    /// </summary>
    [Theory]
    [InlineData("from-environment", "from-file", "from-environment")]
    [InlineData(null, " from-file\n", "from-file")]
    [InlineData("", "from-file", "from-file")]
    public void Access_key_comes_from_the_environment_else_the_configured_file(string? variable, string file, string expected)
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        var keyFile = Path.Combine(host.Root, "redmine-key");
        File.WriteAllText(keyFile, file);
        WriteRedmineConfig(host, keyFile);
        // Environment variables are shared by the whole process, so the previous value is kept and
        // put back in the finally block.
        var saved = Environment.GetEnvironmentVariable(RedmineClient.AccessKeyVariable);
        try
        {
            Environment.SetEnvironmentVariable(RedmineClient.AccessKeyVariable, variable);
            Assert.Equal(expected, RedmineClient.AccessKey);
        }
        finally
        {
            Environment.SetEnvironmentVariable(RedmineClient.AccessKeyVariable, saved);
        }
    }

    [Fact]
    public void Unreadable_key_file_ends_in_the_error_callback_instead_of_going_anonymous()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        WriteRedmineConfig(host, Path.Combine(host.Root, "no-such-key"));
        var saved = Environment.GetEnvironmentVariable(RedmineClient.AccessKeyVariable);
        try
        {
            // A key set on the machine running the tests would be used first, and the missing file
            // would go unnoticed.
            Environment.SetEnvironmentVariable(RedmineClient.AccessKeyVariable, null);
            var outcome = Outcome<TicketList>(new RedmineClient().GetTicketList);

            Assert.Null(outcome.Result);
            // The error names the key file, so the call ended while looking for the key and not on
            // connecting to the configured host.
            Assert.Contains("no-such-key", outcome.Error);
            Assert.Empty(server.Requests);
        }
        finally
        {
            Environment.SetEnvironmentVariable(RedmineClient.AccessKeyVariable, saved);
        }
    }

    /// <summary>
    /// Each row gives the kind of listing, the end of the expected error (empty when the call
    /// should succeed) and the number of requests the server should see.
    /// </summary>
    public static TheoryData<string, string, int> EndlessListings => new()
    {
        // the same page whatever the offset, its reported total never reached
        { "same page", "listing repeats itself: the page at offset 2 brought nothing new (2 read of the 1000000 it reports): stopped there.", 2 },
        // a fresh page at every offset, for ever
        { "fresh pages", "listing did not end within 5 pages (10 read): stopped there (the setting maxListPages).", 5 },
        // the listing shrank while it was read: what was read is the listing
        { "empty page", "", 2 },
    };

    [Theory]
    [MemberData(nameof(EndlessListings))]
    public async Task Listing_that_never_reaches_its_total_stops_with_a_clear_error(string listing, string expected, int requests)
    {
        await using var endless = new Engine.Testing.LoopbackServer();
        endless.Map("/issues.json", context =>
        {
            // The client moves on by the number of issues received: offsets 0, 2, 4 and so on, two
            // per page.
            var offset = int.Parse(context.Request.Query["offset"].Single()!, System.Globalization.CultureInfo.InvariantCulture);
            // The repeating listing always has ids 1 and 2. The others count on from the offset: 1
            // and 2 at offset 0, 3 and 4 at offset 2.
            var first = listing == "same page" ? 1 : offset + 1;
            // The shrinking listing has its two issues at offset 0 and nothing from offset 2 on.
            var issues = listing == "empty page" && offset > 0 ? "" : $$"""{"id":{{first}}},{"id":{{first + 1}}}""";
            return context.Response.WriteAsync($$"""{"issues":[{{issues}}],"total_count":1000000,"offset":{{offset}},"limit":100}""");
        });
        endless.Start();
        // Five pages of two issues make the 10 read in the expected message for endless fresh
        // pages.
        var client = new RedmineClient(new RedmineConfig("http", new Uri(endless.BaseUrl).Authority, 1, maxListPages: 5), Key);
        var warnings = new List<string>();
        void Collect(Engine.LogEntry entry)
        {
            if (entry.Level == Engine.LogLevel.Warning) warnings.Add(entry.Message);
        }
        Engine.Debug.Logged += Collect;

        var outcome = Outcome<TicketList>(client.GetTicketList);

        // The event is static, so the handler is removed before the assertions below can end the
        // test.
        Engine.Debug.Logged -= Collect;
        Assert.Equal(requests, endless.Hits("/issues.json"));
        // An empty page is not an error: the two issues read are returned, and a warning mentions
        // the total that was not reached.
        if (expected.Length == 0)
        {
            Assert.Equal([1, 2], outcome.Result!.issues.Select(t => t.id));
            Assert.Equal("The tracker's issues listing ended early: the page at offset 2 was empty (2 read of the 1000000 it reports).", Assert.Single(warnings));
        }
        else Assert.EndsWith("The tracker's issues " + expected, outcome.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Answer_beyond_the_size_limit_is_refused_without_reading_it_all(bool declaresItsLength)
    {
        // 64 KiB, four of the 16 KiB chunks the server writes.
        const int Limit = 64 * 1024;
        long sent = 0;
        await using var huge = new Engine.Testing.LoopbackServer();
        huge.Map("/issues.json", async context =>
        {
            // One tebibyte. With a declared length the client can refuse on the header alone;
            // without it, it has to count while reading.
            if (declaresItsLength) context.Response.ContentLength = 1L << 40;
            var chunk = new byte[16 * 1024];
            // Spaces are valid JSON whitespace, so the answer is refused for its size and not for
            // a syntax error at its start.
            Array.Fill(chunk, (byte)' ');
            // an endless answer, ended only by the client closing the connection (or the server stopping)
            while (!context.RequestAborted.IsCancellationRequested && !huge.Stopping.IsCancellationRequested)
            {
                // A connection closed by the client may surface as any of these exceptions,
                // depending on when the write notices it.
                try { await context.Response.Body.WriteAsync(chunk, context.RequestAborted); }
                catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException) { break; }
                // Added on a server thread while the test thread may be reading, hence Interlocked
                // on both sides.
                Interlocked.Add(ref sent, chunk.Length);
            }
        });
        huge.Start();
        var client = new RedmineClient(new RedmineConfig("http", new Uri(huge.BaseUrl).Authority, 1, maxAnswerBytes: Limit), Key);

        var outcome = Outcome<TicketList>(client.GetTicketList);

        Assert.EndsWith($"/issues.json: the answer is larger than {Limit} bytes (the setting maxAnswerBytes): refused.", outcome.Error);
        // the server may have pushed some into the connection's buffers, but nowhere near an endless answer
        Assert.True(Interlocked.Read(ref sent) < 64L * 1024 * 1024, $"{sent} bytes sent");
    }

    [Fact]
    public async Task Access_key_in_a_server_message_is_masked()
    {
        await using var echo = new Engine.Testing.LoopbackServer();
        echo.Map("/issues.json", context =>
        {
            context.Response.StatusCode = 422;
            var key = context.Request.Headers["X-Redmine-API-Key"].ToString();
            // The server echoes the key twice, once as sent and once in upper case, so masking has
            // to ignore case.
            return context.Response.WriteAsync($$"""{"errors":["the key {{key}} is not allowed here","KEY={{key.ToUpperInvariant()}}"]}""");
        });
        echo.Start();

        var outcome = Outcome<TicketList>(Client("http", new Uri(echo.BaseUrl).Authority).GetTicketList);

        // The entries of the errors array are joined with "; " after the status, and each form of
        // the key becomes four asterisks.
        Assert.EndsWith("422 Unprocessable Entity: the key **** is not allowed here; KEY=****", outcome.Error);
        Assert.DoesNotContain(Key, outcome.Error, StringComparison.OrdinalIgnoreCase);
    }

    private static void WriteRedmineConfig(ConfiguredHost host, string keyFile)
    {
        // The file goes beside the basic configuration, under the name the client looks for.
        var config = Path.Combine(Path.GetDirectoryName(host.ConfigPath)!, RedmineConfig.ConfigName + ".json");
        File.WriteAllText(config, JsonUtility.ToJson(new Dictionary<string, object>
        {
            ["protocol"] = "http", ["hostName"] = "127.0.0.1:1", ["projectId"] = 1, ["accessKeyFile"] = keyFile,
        }));
    }

    private static RedmineClient Client(string protocol, string host) => new(new RedmineConfig(protocol, host, 1), Key);

    // exactly one of the two callbacks must have run; its value is returned
    private static (T? Result, string? Error) Outcome<T>(Action<Action<T>, Action<string>> call) where T : class
    {
        var results = new List<T>();
        var errors = new List<string>();
        // The counts are checked as soon as the call returns, so the client has to run its
        // callback before returning, not later from another thread.
        call(results.Add, errors.Add);
        Assert.Equal(1, results.Count + errors.Count);
        // The callback that did not run yields null, which is how tests tell success from failure;
        // hence the class constraint on T.
        return (results.SingleOrDefault(), errors.SingleOrDefault());
    }
}
