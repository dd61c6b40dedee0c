namespace Nimbo.Redmine;

/// <summary>A listing of issues: one page as the tracker sends it, or all pages joined by the client.</summary>
public sealed record TicketList
{
    public Ticket[] issues = [];
    public int total_count;
    public int offset;
    public int limit;
}
