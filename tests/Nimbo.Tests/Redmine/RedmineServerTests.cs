/*
 * Runs the client against the collection's shared tracker and checks what reaches its callbacks,
 * what the tracker stores and what it logs. The client's calls finish before they return, so the
 * tests look at the results directly afterwards, mostly through Succeeds, which turns the callback
 * pair into a return value. The update test changes issues on the shared server, so no test may
 * rely on the status or progress that an updated issue had when it was seeded.
 */
using Engine;
using Nimbo.Redmine;
using RedmineClient = Nimbo.Redmine.Redmine;

namespace Nimbo.Tests.Redmine;

/// <summary>The client against a real tracker seeded with a project of 125 issues (one closed) and three members.</summary>
[Collection(RedmineCollection.Name)]
public sealed class RedmineServerTests(RedmineServer server)
{
    /// <summary>
    /// Has to be the id of the status the tracker calls "In Progress", because the update test
    /// compares the name it reads back as well as the id.
    /// </summary>
    private const int InProgress = 2;

    /// <summary>
    /// xUnit creates the class anew for each test, so every test has its own client on the one
    /// shared server.
    /// </summary>
    private readonly RedmineClient client = server.Client();

    [Fact]
    public void Ticket_list_holds_every_open_issue_over_several_pages()
    {
        var list = Succeeds<TicketList>(client.GetTicketList);

        // The list is fetched 100 issues at a time, so 124 issues need a second request at offset
        // 100; stopping after the first page would give 100.
        Assert.Equal(RedmineSeed.OpenIssues, list.issues.Length);
        Assert.Equal(list.issues.Length, list.total_count);
        // Overlapping pages would repeat an id, and a repeated issue could hide a missing one
        // behind a correct count.
        Assert.Equal(list.issues.Length, list.issues.Select(t => t.id).Distinct().Count());
        Assert.DoesNotContain(list.issues, t => t.id == server.Seed.closed);
        var platforms = Assert.Single(list.issues, t => t.id == server.Seed.platforms);
        Assert.Equal("Android, iOS", Assert.Single(platforms.custom_fields!).value);
        Assert.Contains(list.issues, t => t.assigned_to == null);
        Assert.All(list.issues, t => Assert.Equal(server.Seed.project, t.project!.id));
    }

    [Fact]
    public void Member_list_names_each_user_with_their_roles()
    {
        var list = Succeeds<MemberList>(client.GetMemberList);

        // Roles are joined in the order they were received, so "Developer,Reporter" also fixes
        // that order.
        var roles = list.memberships.ToDictionary(m => m.user!.name!, m => string.Join(",", m.roles.Select(r => r.name)));
        Assert.Equal(new Dictionary<string, string>
        {
            ["Apiuser Tester"] = "Manager",
            ["Developer Tester"] = "Developer",
            ["Reporter Tester"] = "Developer,Reporter",
        }, roles);
        Assert.Equal(3, list.total_count);
    }

    [Theory]
    [InlineData("assigned", "none")]
    [InlineData("unassigned", "keep")]
    [InlineData("unassigned", "reporter")]
    [InlineData("multiline", "keep")]
    public void Update_changes_what_it_was_asked_to_and_keeps_every_other_value(string issue, string assignee)
    {
        // Two cases share the unassigned issue and can run in either order, because each reads the
        // current state first and expects a change relative to it.
        var id = issue switch { "assigned" => server.Seed.assigned, "unassigned" => server.Seed.unassigned, _ => server.Seed.multiline };
        var before = Succeeds<Ticket>((ok, fail) => client.GetTicket(id, ok, fail));
        // Starts from the ticket as read, so only status, progress and possibly the assignee
        // differ. A null assignee asks for it to be cleared, and "keep" sends back the one that
        // was read.
        var wanted = before with
        {
            status = new Status { id = InProgress, name = "In Progress" },
            done_ratio = before.done_ratio + 10,
            assigned_to = assignee switch
            {
                "none" => null,
                "reporter" => new Status { id = server.Seed.reporter, name = "Reporter Tester" },
                _ => before.assigned_to,
            },
        };

        var updates = 0;
        var errors = new List<string>();
        // Success and failure are counted separately, so a callback that runs twice, or both of
        // them running, fails the test.
        client.UpdateTicket(wanted, () => updates++, errors.Add);
        Assert.Empty(errors);
        Assert.Equal(1, updates);

        var after = Succeeds<Ticket>((ok, fail) => client.GetTicket(id, ok, fail));
        // Compares the whole ticket as JSON, so a value lost or altered by the update shows up
        // even though the test never set it.
        Assert.Equal(Comparable(wanted), Comparable(after));
    }

    [Fact]
    public void Multi_line_description_and_absent_values_come_back_as_stored()
    {
        var ticket = Succeeds<Ticket>((ok, fail) => client.GetTicket(server.Seed.multiline, ok, fail));

        // The line breaks must come back as \r\n, the blank line included, and the Japanese text
        // must survive the encoding. The update test may already have written this issue, so its
        // values have to outlast an update too.
        Assert.Equal("First line\r\nSecond line: 日本語\r\n\r\nLast line", ticket.description);
        Assert.Null(ticket.assigned_to);
        Assert.Null(ticket.estimated_hours);
        Assert.Null(ticket.start_date);
        Assert.Null(ticket.due_date);
    }

    /// <summary>
    /// The expected texts are endings of the error. Only the 422 answer adds a message of the
    /// server after the status.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "missing issue", "404 Not Found" },
        { "assignee 0", "422 Unprocessable Entity: Assignee is invalid" },
        { "wrong key", "401 Unauthorized" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_request_reports_status_and_server_messages_once(string refusal, string expected)
    {
        var succeeded = 0;
        var errors = new List<string>();
        switch (refusal)
        {
            case "missing issue": client.GetTicket(999_999, _ => succeeded++, errors.Add); break;
            case "assignee 0":
                var ticket = Succeeds<Ticket>((ok, fail) => client.GetTicket(server.Seed.unassigned, ok, fail));
                // Id 0 is sent as an assignee and refused, unlike a null assignee, which clears
                // the field.
                client.UpdateTicket(ticket with { assigned_to = new Status { id = 0 } }, () => succeeded++, errors.Add);
                break;
            default: server.Client("0000000000000000000000000000000000000000").GetTicketList(_ => succeeded++, errors.Add); break;
        }

        Assert.Equal(0, succeeded);
        // Assert.Single makes a second report of the same failure fail the test, and EndsWith
        // leaves open what precedes the status.
        Assert.EndsWith(expected, Assert.Single(errors));
    }

    [Fact]
    public void Key_travels_in_a_header_and_never_reaches_the_server_log()
    {
        // Both requests have to run before the log is read, or there would be no lines to search.
        Succeeds<TicketList>(client.GetTicketList);
        Succeeds<MemberList>(client.GetMemberList);

        var log = server.Log;
        // This is the request for the second page. It shows that the log records the full query
        // string, so a key sent in the address would be visible there.
        Assert.Contains($"Started GET \"/issues.json?project_id={server.Seed.project}&limit=100&offset=100\"", log);
        Assert.Contains($"Started GET \"/projects/{server.Seed.project}/memberships.json", log);
        Assert.DoesNotContain(server.Seed.key, log);
    }

    // every value the update writes or the tracker keeps, without the tracker's own bookkeeping
    private static string Comparable(Ticket ticket) =>
        JsonUtility.ToJson(ticket with { updated_on = null, custom_fields = null });

    /// <summary>
    /// Works only for calls that finish before returning, as nothing here waits. Collecting into
    /// lists lets it reject a missing or repeated result, and errors are checked first so that
    /// their text appears in the failure.
    /// </summary>
    private static T Succeeds<T>(Action<Action<T>, Action<string>> call)
    {
        var results = new List<T>();
        var errors = new List<string>();
        call(results.Add, errors.Add);
        Assert.Empty(errors);
        return Assert.Single(results);
    }
}
