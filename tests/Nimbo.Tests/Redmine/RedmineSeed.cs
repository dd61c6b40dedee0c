namespace Nimbo.Tests.Redmine;

/// <summary>What the seed script made: the test user's key and the ids of the project, users and issues.</summary>
public sealed record RedmineSeed
{
    public string key = "";
    public int project;
    public int developer;
    public int reporter;
    public int closed;
    public int assigned;
    public int unassigned;
    public int multiline;
    public int platforms;

    /// <summary>Issues the seed leaves open: 120 bulk ones and the four named ones above the closed one.</summary>
    public const int OpenIssues = 124;
}
