namespace ApiServer;

/// <summary>How a development API server runs.</summary>
public sealed class ApiServerOptions
{
    public const int DefaultPort = 5080;

    /// <summary>The folder of the SQLite store; several servers may share it.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The loopback port; 0 picks a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The key of requests without a session, the client configuration's initialSharedKey.</summary>
    public required string InitialSharedKey { get; init; }

    /// <summary>PBKDF2 rounds for a new password hash (each stored hash keeps its own count).</summary>
    public int PasswordIterations { get; init; } = 100_000;
}
