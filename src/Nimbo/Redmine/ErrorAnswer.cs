namespace Nimbo.Redmine;

/// <summary>The body of a refused request: the tracker's messages.</summary>
internal sealed record ErrorAnswer
{
    public string[]? errors;
}
