namespace ApiServer.Store;

/// <summary>A session to open: its id, its shared key and when it is opened.</summary>
public sealed record NewSession(string SessionId, string SharedKey, DateTimeOffset Opened);
