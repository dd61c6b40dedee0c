/*
 * Drives TrackerCommand through its arguments and checks exit code, output and error text
 * together. Most tests talk to the shared Redmine server and its seeded issues, and read an issue
 * back through a separate client to see what really changed. Two tests use a LoopbackServer
 * instead, to get answers chosen by the test: a leaked key and a listing that stops short. Exit
 * code 0 means done, 1 a failed request or refused change, and 2 a bad command line.
 */
using Engine.Testing;
using Microsoft.AspNetCore.Http;
using Nimbo.Redmine;
using Nimbo.Tests.Redmine;

namespace Tracker.Tests;

/// <summary>The terminal tool against a real tracker, through its command line.</summary>
[Collection(RedmineCollection.Name)]
public sealed class TrackerCommandTests(RedmineServer server)
{
    [Fact]
    public void List_prints_every_open_issue_with_status_assignee_and_subject()
    {
        var (code, output, error) = Run("list");

        Assert.Equal((0, ""), (code, error));
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(RedmineSeed.OpenIssues, lines.Length);
        // Fields are separated by tabs, and a dash stands for an issue without an assignee.
        Assert.Contains($"#{server.Seed.multiline}\tNew\t-\tMulti-line issue", lines);
    }

    [Fact]
    public void Members_prints_users_and_their_roles()
    {
        var (code, output, _) = Run("members");

        Assert.Equal(0, code);
        Assert.Contains($"{server.Seed.reporter}\tReporter Tester\tDeveloper, Reporter", output.Split('\n'));
    }

    [Fact]
    public void Update_sets_status_assignee_and_done_then_clears_the_assignee()
    {
        var id = server.Seed.assigned.ToString(System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal((0, $"updated #{id}\n", ""), Run("update", id, "--status", "2", "--assignee", $"{server.Seed.reporter}", "--done", "70"));
        var set = Read(server.Seed.assigned);
        // The estimate was not among the options, so 2.5 must survive: an update may change only
        // what was asked.
        Assert.Equal((2, server.Seed.reporter, 70, 2.5f), (set.status!.id, set.assigned_to!.id, set.done_ratio, set.estimated_hours));

        // The word "none" clears the field, where a number would set it.
        Assert.Equal(0, Run("update", id, "--assignee", "none").Code);
        Assert.Null(Read(server.Seed.assigned).assigned_to);
    }

    /// <summary>
    /// Attribute arguments must be constants, so UNASSIGNED, PROJECT and HOST stand in for values
    /// known only once the server runs. The first case fails on a GET, which shows that an update
    /// reads the issue before it writes.
    /// </summary>
    [Theory]
    [InlineData(new[] { "update", "999999", "--done", "10" }, "error: GET http://HOST/issues/999999.json: 404 Not Found")]
    [InlineData(new[] { "update", "UNASSIGNED", "--assignee", "999" }, "error: PUT http://HOST/issues/UNASSIGNED.json: 422 Unprocessable Entity: Assignee is invalid")]
    // the tracker answers this update as done and keeps the status its workflow allows
    [InlineData(new[] { "update", "UNASSIGNED", "--status", "99" }, "error: Issue #UNASSIGNED was not changed as asked: status stayed 1 (New): the tracker did not accept 99.")]
    [InlineData(new[] { "update", "UNASSIGNED", "--project", "999", "--done", "40" }, "error: issue #UNASSIGNED belongs to project PROJECT (Client Tests), not to project 999: not changed.")]
    [InlineData(new[] { "list", "--protocol", "http", "--host", "tracker.example.com" }, "error: Refused to send the access key in clear text")]
    public void Failure_is_one_error_line_and_exit_code_1(string[] args, string expected)
    {
        // Taken before the command so the end of the test can prove that a failed update left
        // status and progress alone, including the --done 40 sent with the wrong project.
        var before = Read(server.Seed.unassigned);

        var (code, output, error) = Run([.. args.Select(Seeded)]);

        Assert.Equal((1, ""), (code, output));
        // Assert.Single also proves that only one line was printed. Only its start is compared, so
        // the message may go on after the expected part.
        Assert.StartsWith(Seeded(expected).Replace("HOST", server.HostName, StringComparison.Ordinal), Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        var after = Read(server.Seed.unassigned);
        Assert.Equal((before.status!.id, before.done_ratio), (after.status!.id, after.done_ratio));
    }

    /// <summary>
    /// These are errors in the arguments themselves, so the usage text must follow the error line
    /// exactly, and standard output stays empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { "update", "7", "--done", "101" }, "error: --done takes a number up to 100, not 101.")]
    [InlineData(new[] { "list", "--status", "2" }, "error: --status, --assignee and --done belong to update.")]
    [InlineData(new[] { "delete" }, "error: unexpected \"delete\".")]
    [InlineData(new[] { "update" }, "error: update needs an issue number.")]
    [InlineData(new[] { "list", "--project" }, "error: --project needs a value.")]
    public void Bad_command_line_is_one_error_line_the_usage_and_exit_code_2(string[] args, string expected)
    {
        var (code, output, error) = Run(args);

        Assert.Equal((2, ""), (code, output));
        Assert.Equal(expected + "\n" + TrackerCommand.Usage, error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("list", "--help")]
    public void Help_prints_the_usage_and_exit_code_0(params string[] args)
    {
        Assert.Equal((0, TrackerCommand.Usage, ""), Run(args));
    }

    [Fact]
    public async Task Access_key_is_masked_in_everything_printed_wherever_it_comes_from()
    {
        const string Key = "secret-key-4b1d9c0e";
        await using var tracker = new LoopbackServer();
        // Here the key sits in an issue's subject, so ordinary output has to be masked as well as
        // errors.
        tracker.Map("/issues.json", context => context.Response.WriteAsync(
            $$"""{"issues":[{"id":3,"status":{"id":1,"name":"New"},"subject":"pasted {{Key}} by mistake"}],"total_count":1}"""));
        tracker.Map("/projects/1/memberships.json", context =>
        {
            context.Response.StatusCode = 403;
            // Echoes the key from the request header, which also shows that the tool sent it
            // there.
            return context.Response.WriteAsync($$"""{"errors":["key {{context.Request.Headers["X-Redmine-API-Key"]}} may not list members"]}""");
        });
        tracker.Start();
        // Authority keeps the port, which the tool needs to reach this server.
        var host = new Uri(tracker.BaseUrl).Authority;

        var listed = Run(["list"], host, Key);
        var refused = Run(["members"], host, Key);

        Assert.Equal((0, "#3\tNew\t-\tpasted **** by mistake\n", ""), listed);
        Assert.Equal((1, ""), (refused.Code, refused.Output));
        // The line begins with the request address, whose port differs between runs, so only the
        // end is compared.
        Assert.EndsWith("403 Forbidden: key **** may not list members\n", refused.Error);
    }

    [Fact]
    public async Task A_listing_that_ends_early_prints_what_was_read_and_a_warning()
    {
        await using var tracker = new LoopbackServer();
        // The first page brings one issue of a claimed five and the next is empty. Waiting for the
        // total would never finish, so the tool has to stop at the empty page, keep what it read
        // and still exit with 0.
        tracker.Map("/issues.json", context => context.Response.WriteAsync(context.Request.Query["offset"] == "0"
            ? """{"issues":[{"id":3,"status":{"id":1,"name":"New"},"subject":"kept"}],"total_count":5}"""
            : """{"issues":[],"total_count":5}"""));
        tracker.Start();

        var (code, output, error) = Run(["list"], new Uri(tracker.BaseUrl).Authority, "any-key");

        Assert.Equal((0, "#3\tNew\t-\tkept\n"), (code, output));
        Assert.Equal("warning: The tracker's issues listing ended early: the page at offset 1 was empty (1 read of the 5 it reports).\n", error);
    }

    /// <summary>
    /// The result is returned straight after the call, so GetTicket must have run its callback by
    /// then. A failed request fails the test with the client's message.
    /// </summary>
    private Ticket Read(int id)
    {
        Ticket? ticket = null;
        server.Client().GetTicket(id, t => ticket = t, message => Assert.Fail(message));
        return ticket!;
    }

    /// <summary>
    /// Matching is case-sensitive, so PROJECT is replaced while the option --project is left as it
    /// is.
    /// </summary>
    private string Seeded(string text) => text
        .Replace("UNASSIGNED", server.Seed.unassigned.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("PROJECT", server.Seed.project.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    // the configured tracker is this server unless the arguments override it
    private (int Code, string Output, string Error) Run(params string[] args) => Run(args, server.HostName, server.Seed.key);

    /// <summary>
    /// Both writers end lines with "\n" so that the expected texts hold on every platform. Any host
    /// other than the shared server gets project 1, which is the one the loopback route for
    /// memberships answers.
    /// </summary>
    private (int Code, string Output, string Error) Run(string[] args, string host, string key)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var project = host == server.HostName ? server.Seed.project : 1;
        var code = new TrackerCommand(output, error).Run(args, () => new RedmineConfig("http", host, project), () => key);
        return (code, output.ToString(), error.ToString());
    }
}
