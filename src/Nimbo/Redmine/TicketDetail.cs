namespace Nimbo.Redmine;

/// <summary>The tracker's answer for a single issue.</summary>
public sealed record TicketDetail
{
    public Ticket? issue;
}
