using Engine;
using Nimbo.Redmine;
using RedmineClient = Nimbo.Redmine.Redmine;

namespace Nimbo.Tests.Redmine;

/// <summary>The client's transport rules against a loopback server of our own, and its settings.</summary>
public sealed class RedmineClientTests : IAsyncLifetime
{
    private const string Key = "test-key-0123456789";

    private LoopbackServer server = null!;

    public async Task InitializeAsync() => server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void Key_is_sent_in_the_header_only()
    {
        var list = Outcome<TicketList>(Client("http", server.HttpHost).GetTicketList).Result;

        Assert.Equal(7, Assert.Single(list!.issues).id);
        var (key, query) = Assert.Single(server.Requests);
        Assert.Equal(Key, key);
        Assert.DoesNotContain("key", query, StringComparison.OrdinalIgnoreCase);
    }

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

        var outcome = Outcome<TicketList>((ok, fail) => client.Exec($"http://{server.HttpHost}/silent", ok, fail));

        Assert.Null(outcome.Result);
        Assert.Contains("Timeout of 1 seconds", outcome.Error);
    }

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

        var thrown = Assert.Throws<InvalidOperationException>(() =>
            Client("http", server.HttpHost).GetTicketList(_ => throw new InvalidOperationException("caller's fault"), errors.Add));

        Assert.Equal("caller's fault", thrown.Message);
        Assert.Empty(errors);
    }

    [Fact]
    public void Missing_configuration_ends_in_the_error_callback()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());

        var outcome = Outcome<TicketList>(new RedmineClient().GetTicketList);

        Assert.Null(outcome.Result);
        Assert.Contains(RedmineConfig.ConfigName, outcome.Error);
    }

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
            Environment.SetEnvironmentVariable(RedmineClient.AccessKeyVariable, null);
            var outcome = Outcome<TicketList>(new RedmineClient().GetTicketList);

            Assert.Null(outcome.Result);
            Assert.Contains("no-such-key", outcome.Error);
            Assert.Empty(server.Requests);
        }
        finally
        {
            Environment.SetEnvironmentVariable(RedmineClient.AccessKeyVariable, saved);
        }
    }

    private static void WriteRedmineConfig(ConfiguredHost host, string keyFile)
    {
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
        call(results.Add, errors.Add);
        Assert.Equal(1, results.Count + errors.Count);
        return (results.SingleOrDefault(), errors.SingleOrDefault());
    }
}
