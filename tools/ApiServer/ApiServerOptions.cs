namespace ApiServer;

/// <summary>How an API server runs.</summary>
public sealed record ApiServerOptions
{
    public const int DefaultPort = 5080;

    /// <summary>The folder of the SQLite store; several servers on one machine may share it. Used when <see cref="Database"/> is not set.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>A PostgreSQL connection string ("Host=…;Port=…;Username=…;Database=…"): the store shared by any number of servers.</summary>
    public string? Database { get; init; }

    /// <summary>The port; 0 picks a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The address listened on: loopback, unless a load balancer on another machine must reach the server.</summary>
    public System.Net.IPAddress ListenAddress { get; init; } = System.Net.IPAddress.Loopback;

    /// <summary>The key of requests without a session, the client configuration's initialSharedKey.</summary>
    public required string InitialSharedKey { get; init; }

    /// <summary>PBKDF2 rounds for a new password hash (each stored hash keeps its own count).</summary>
    public int PasswordIterations { get; init; } = 100_000;

    /// <summary>
    /// The most bytes a request body may gunzip to (at least 1); a body past it is answered 20002
    /// as soon as reading reaches it. Requests are a few hundred bytes; a 1 MB body could inflate to 1 GB.
    /// </summary>
    public int MaxInflatedRequestBytes { get; init; } = 4 << 20;

    /// <summary>The address "gate/open" hands out as "ep_api" (ending in "/"); null: the address this server listens on.</summary>
    public Uri? PublicAddress { get; init; }

    /// <summary>A session unused for this long is gone; the client then logs in again.</summary>
    public TimeSpan SessionIdle { get; init; } = TimeSpan.FromMinutes(30);

    /// <summary>Sessions a user keeps at most; a login beyond them ends the least recently used.</summary>
    public int SessionsPerUser { get; init; } = 5;

    /// <summary>How long the answer to an entry or login is kept for the same request sent again.</summary>
    public TimeSpan ReplyLifetime { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>The clock of session idle times, kept answers and answer timestamps.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Where one line per request goes (method, path, HTTP status, result id, milliseconds).</summary>
    public TextWriter RequestLog { get; init; } = Console.Out;

    /// <summary>Where failures of the store during a request go.</summary>
    public TextWriter ErrorLog { get; init; } = Console.Error;
}
