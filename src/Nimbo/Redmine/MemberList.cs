namespace Nimbo.Redmine;

/// <summary>A listing of memberships: one page as the tracker sends it, or all pages joined by the client.</summary>
public sealed record MemberList
{
    public Member[] memberships = [];
    public int total_count;
    public int offset;
    public int limit;
}
