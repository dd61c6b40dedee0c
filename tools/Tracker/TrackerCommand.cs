using System.Globalization;
using Nimbo.Redmine;

namespace Tracker;

/// <summary>
/// The issue tracker from a terminal: "list", "members" and "update ID [--status N] [--assignee N|none] [--done N]",
/// on the configured tracker unless --protocol, --host or --project say otherwise. A failure is one
/// line on the error stream and exit code 1.
/// </summary>
internal sealed class TrackerCommand(TextWriter output, TextWriter error)
{
    public const string Usage =
        "usage: tracker [--protocol P] [--host H] [--project N] list | members | update ID [--status N] [--assignee N|none] [--done N]";

    public int Run(string[] args, Func<RedmineConfig> configuration, Func<string> accessKey)
    {
        try
        {
            var options = TrackerOptions.Parse(args);
            var config = configuration();
            var client = new Redmine(new RedmineConfig(
                options.Protocol ?? config.Protocol, options.Host ?? config.HostName, options.Project ?? config.ProjectId,
                (float)config.ConnectTimeout.TotalSeconds, (float)config.Timeout.TotalSeconds), accessKey());
            string? failure = null;
            switch (options.Command)
            {
                case "list":
                    client.GetTicketList(list =>
                    {
                        foreach (var t in list.issues)
                            output.WriteLine($"#{t.id}\t{t.status?.name}\t{t.assigned_to?.name ?? "-"}\t{t.subject}");
                    }, message => failure = message);
                    break;
                case "members":
                    client.GetMemberList(list =>
                    {
                        foreach (var m in list.memberships)
                            output.WriteLine($"{m.user?.id}\t{m.user?.name ?? "(group)"}\t{string.Join(", ", m.roles.Select(r => r.name))}");
                    }, message => failure = message);
                    break;
                default:
                    failure = Update(client, options);
                    break;
            }
            if (failure == null) return 0;
            error.WriteLine($"error: {failure}");
        }
        catch (ArgumentException e)
        {
            error.WriteLine($"error: {e.Message}");
            error.WriteLine(Usage);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or Engine.ResourceNotFoundException)
        {
            error.WriteLine($"error: {e.Message}");
        }
        return 1;
    }

    private string? Update(Redmine client, TrackerOptions options)
    {
        Ticket? ticket = null;
        string? failure = null;
        client.GetTicket(options.Id, t => ticket = t, message => failure = message);
        if (ticket == null) return failure;
        var changed = ticket with
        {
            status = options.Status is { } status ? new Status { id = status } : ticket.status,
            assigned_to = options.ClearAssignee ? null : options.Assignee is { } assignee ? new Status { id = assignee } : ticket.assigned_to,
            done_ratio = options.Done ?? ticket.done_ratio,
        };
        client.UpdateTicket(changed, () => output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"updated #{ticket.id}")), message => failure = message);
        return failure;
    }
}
