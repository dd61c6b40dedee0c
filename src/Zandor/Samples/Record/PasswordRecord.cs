namespace Zandor.Samples.Record;

/// <summary>The small record the password sample keeps: a note and when it was written.</summary>
public sealed record PasswordRecord(string Note, DateTimeOffset SavedAt);
