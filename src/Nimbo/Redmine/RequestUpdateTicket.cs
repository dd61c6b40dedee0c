namespace Nimbo.Redmine;

/// <summary>The body of an issue update.</summary>
public sealed record RequestUpdateTicket
{
    public UpdateTicket issue;

    public RequestUpdateTicket(Ticket ticket) => issue = new UpdateTicket(ticket);
}
