/*
 * Reduces the wanted and the stored issue to their writable values with UpdateTicket, then
 * compares the two field by field. Values that match add nothing, so an empty list means that the
 * whole update took. References count as equal when their ids match, whatever their names.
 */
using System.Globalization;

namespace Nimbo.Redmine;

/// <summary>
/// Compares the values an update wrote with the issue the tracker then holds: one line for each value
/// that did not take, e.g. "status stayed 1 (New): the tracker did not accept 99".
/// </summary>
internal static class StoredTicketCheck
{
    public static List<string> Refusals(Ticket wanted, Ticket stored)
    {
        // The same conversion on both sides turns a missing date into "", so null and "" do not
        // count as a difference.
        var sent = new UpdateTicket(wanted);
        var kept = new UpdateTicket(stored);
        var refused = new List<string>();
        void Check(string field, bool same, string now, string asked)
        {
            if (!same) refused.Add($"{field} stayed {now}: the tracker did not accept {asked}");
        }
        // The stored side is worded from the ticket itself, because UpdateTicket keeps ids but
        // drops names. Clearing an assignee that stays 7 without a name gives "assignee stayed 7:
        // the tracker did not accept none".
        Check("project", sent.project_id == kept.project_id, Named(stored.project), Id(sent.project_id));
        Check("tracker", sent.tracker_id == kept.tracker_id, Named(stored.tracker), Id(sent.tracker_id));
        Check("status", sent.status_id == kept.status_id, Named(stored.status), Id(sent.status_id));
        Check("priority", sent.priority_id == kept.priority_id, Named(stored.priority), Id(sent.priority_id));
        Check("assignee", sent.assigned_to_id == kept.assigned_to_id, Named(stored.assigned_to), Id(sent.assigned_to_id));
        Check("subject", sent.subject == kept.subject, Quoted(stored.subject), Quoted(sent.subject));
        // a description can be long: say that it differs, not what it is
        if (sent.description != kept.description) refused.Add("the description was not stored as sent");
        Check("start date", sent.start_date == kept.start_date, Date(kept.start_date), Date(sent.start_date));
        Check("due date", sent.due_date == kept.due_date, Date(kept.due_date), Date(sent.due_date));
        Check("done", sent.done_ratio == kept.done_ratio, Number(kept.done_ratio), Number(sent.done_ratio));
        Check("estimated hours", sent.estimated_hours == kept.estimated_hours, Hours(kept.estimated_hours), Hours(sent.estimated_hours));
        return refused;
    }

    private static string Named(Status? value) =>
        value == null ? "none" : string.IsNullOrEmpty(value.name) ? Number(value.id) : $"{Number(value.id)} ({value.name})";

    private static string Id(int? id) => id is { } value ? Number(value) : "none";

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Quoted(string? text) => text == null ? "none" : $"\"{text}\"";

    /// <summary>
    /// Expects a date from UpdateTicket, whose constructor has already replaced null with "".
    /// </summary>
    private static string Date(string text) => text.Length == 0 ? "none" : text;

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" on machines that write decimal commas.
    /// </summary>
    private static string Hours(float? hours) => hours is { } value ? value.ToString(CultureInfo.InvariantCulture) : "none";
}
