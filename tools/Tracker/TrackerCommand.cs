using System.Globalization;
using Nimbo.Redmine;

namespace Tracker;

/// <summary>
/// The issue tracker from a terminal: "list", "members" and "update ID [--status N] [--assignee N|none] [--done N]",
/// on the configured tracker unless --protocol, --host or --project say otherwise. A failure is one
/// line on the error stream and exit code 1 (2 for a bad command line). The access key is masked in
/// everything the tool prints, whatever it comes from (a server's message, an issue's subject).
/// </summary>
internal sealed class TrackerCommand(TextWriter output, TextWriter error)
{
    public const string Usage = """
        usage: tracker [--protocol P] [--host H] [--project N] COMMAND
          list                  the project's open issues: id, status, assignee, subject
          members               the project's members: user id, name, roles
          update ID [--status N] [--assignee N|none] [--done N]
                                change an issue of the project; it is read back, and a value the
                                tracker did not take is an error
          --protocol P, --host H, --project N   another tracker or project than the configured one
          -h, --help            print this and exit

        """;

    private string accessKey = "";

    public int Run(string[] args, Func<RedmineConfig> configuration, Func<string> accessKey)
    {
        if (args.Any(static a => a is "-h" or "--help"))
        {
            output.Write(Usage);
            return 0;
        }
        // the client's answers stay off the terminal, but a warning (a listing that ended early) is the user's to see
        void Warn(Engine.LogEntry entry)
        {
            if (entry.Level == Engine.LogLevel.Warning) error.WriteLine(Redmine.Masked($"warning: {entry.Message}", this.accessKey));
        }
        Engine.Debug.Logged += Warn;
        try
        {
            var options = TrackerOptions.Parse(args);
            this.accessKey = accessKey();
            var client = new Redmine(configuration().With(options.Protocol, options.Host, options.Project), this.accessKey);
            string? failure = null;
            switch (options.Command)
            {
                case "list":
                    client.GetTicketList(list =>
                    {
                        foreach (var t in list.issues)
                            Print($"#{t.id}\t{t.status?.name}\t{t.assigned_to?.name ?? "-"}\t{t.subject}");
                    }, message => failure = message);
                    break;
                case "members":
                    client.GetMemberList(list =>
                    {
                        foreach (var m in list.memberships)
                            Print($"{m.user?.id}\t{m.user?.name ?? "(group)"}\t{string.Join(", ", m.roles.Select(r => r.name))}");
                    }, message => failure = message);
                    break;
                default:
                    failure = Update(client, options);
                    break;
            }
            if (failure == null) return 0;
            Fail(failure);
        }
        catch (ArgumentException e)
        {
            Fail(e.Message);
            error.Write(Usage);
            return 2;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or Engine.ResourceNotFoundException)
        {
            Fail(e.Message);
        }
        finally
        {
            Engine.Debug.Logged -= Warn;
        }
        return 1;
    }

    private string? Update(Redmine client, TrackerOptions options)
    {
        Ticket? ticket = null;
        string? failure = null;
        client.GetTicket(options.Id, t => ticket = t, message => failure = message);
        if (ticket == null) return failure;
        // the address names the issue only, so an issue of another project would be changed as readily
        var project = client.Config.ProjectId;
        if (ticket.project?.id != project)
            return string.Create(CultureInfo.InvariantCulture,
                $"issue #{ticket.id} belongs to project {ticket.project?.id} ({ticket.project?.name}), not to project {project}: not changed.");
        var changed = ticket with
        {
            status = options.Status is { } status ? new Status { id = status } : ticket.status,
            assigned_to = options.ClearAssignee ? null : options.Assignee is { } assignee ? new Status { id = assignee } : ticket.assigned_to,
            done_ratio = options.Done ?? ticket.done_ratio,
        };
        client.UpdateTicket(changed, () => Print(string.Create(CultureInfo.InvariantCulture, $"updated #{ticket.id}")), message => failure = message);
        return failure;
    }

    private void Print(string line) => output.WriteLine(Redmine.Masked(line, accessKey));

    private void Fail(string message) => error.WriteLine(Redmine.Masked($"error: {message}", accessKey));
}
