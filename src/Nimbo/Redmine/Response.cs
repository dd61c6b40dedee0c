namespace Nimbo.Redmine;

/// <summary>The answer to an update: the tracker sends no content.</summary>
public sealed record Response;
