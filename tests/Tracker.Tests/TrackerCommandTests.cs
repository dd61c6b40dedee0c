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
        Assert.Equal((2, server.Seed.reporter, 70, 2.5f), (set.status!.id, set.assigned_to!.id, set.done_ratio, set.estimated_hours));

        Assert.Equal(0, Run("update", id, "--assignee", "none").Code);
        Assert.Null(Read(server.Seed.assigned).assigned_to);
    }

    [Theory]
    [InlineData(new[] { "update", "999999", "--done", "10" }, "error: GET http://HOST/issues/999999.json: 404 Not Found")]
    [InlineData(new[] { "update", "UNASSIGNED", "--assignee", "999" }, "error: PUT http://HOST/issues/UNASSIGNED.json: 422 Unprocessable Entity: Assignee is invalid")]
    [InlineData(new[] { "update", "UNASSIGNED", "--done", "101" }, "error: --done takes a number up to 100, not 101.")]
    [InlineData(new[] { "list", "--status", "2" }, "error: --status, --assignee and --done belong to update.")]
    [InlineData(new[] { "delete" }, "error: unexpected \"delete\".")]
    [InlineData(new[] { "update" }, "error: update needs an issue number.")]
    [InlineData(new[] { "list", "--protocol", "http", "--host", "tracker.example.com" }, "error: Refused to send the access key in clear text")]
    public void Failure_is_one_error_line_and_exit_code_1(string[] args, string expected)
    {
        var unassigned = server.Seed.unassigned.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (code, output, error) = Run([.. args.Select(a => a.Replace("UNASSIGNED", unassigned, StringComparison.Ordinal))]);

        Assert.Equal((1, ""), (code, output));
        Assert.StartsWith(expected.Replace("HOST", server.HostName, StringComparison.Ordinal).Replace("UNASSIGNED", unassigned, StringComparison.Ordinal),
            error.Split('\n')[0]);
    }

    private Ticket Read(int id)
    {
        Ticket? ticket = null;
        server.Client().GetTicket(id, t => ticket = t, message => Assert.Fail(message));
        return ticket!;
    }

    // the configured tracker is this server unless the arguments override it
    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var code = new TrackerCommand(output, error).Run(args, () => new RedmineConfig("http", server.HostName, server.Seed.project), () => server.Seed.key);
        return (code, output.ToString(), error.ToString());
    }
}
