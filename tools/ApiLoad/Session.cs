namespace ApiLoad;

/// <summary>A session the server opened at a login: its id (the "sid" header) and the key its requests are sealed with.</summary>
internal sealed record Session(string Id, string SharedKey);
