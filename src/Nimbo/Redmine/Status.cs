namespace Nimbo.Redmine;

/// <summary>A named reference the tracker hands out: a status, project, tracker, priority, user or role.</summary>
public sealed record Status
{
    public int id;
    public string? name;
}
