namespace Nimbo.Redmine;

/// <summary>A project membership: a user (absent for a group's membership) and the roles it holds.</summary>
public sealed record Member
{
    public int id;
    public Status? project;
    public Status? user;
    public Status[] roles = [];
}
