using System.Text.Json.Serialization;

namespace Nimbo.Redmine;

/// <summary>
/// The writable part of an issue, in the order the tracker's update takes it. An absent assignee,
/// date or estimate is written as "" so the update clears it, never as an invented 0 or date; an
/// absent required value (project, tracker, status, priority) is written as null, which the tracker
/// refuses with its own message.
/// </summary>
public sealed record UpdateTicket
{
    public int? project_id;
    public int? tracker_id;
    public int? status_id;
    public int? priority_id;
    [JsonConverter(typeof(ClearWhenAbsentConverter<int>))] public int? assigned_to_id;
    public string? subject;
    public string? description;
    public string start_date;
    public string due_date;
    public int done_ratio;
    [JsonConverter(typeof(ClearWhenAbsentConverter<float>))] public float? estimated_hours;

    public UpdateTicket(Ticket ticket)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        project_id = ticket.project?.id;
        tracker_id = ticket.tracker?.id;
        status_id = ticket.status?.id;
        priority_id = ticket.priority?.id;
        assigned_to_id = ticket.assigned_to?.id;
        subject = ticket.subject;
        description = ticket.description;
        start_date = ticket.start_date ?? "";
        due_date = ticket.due_date ?? "";
        done_ratio = ticket.done_ratio;
        estimated_hours = ticket.estimated_hours;
    }
}
