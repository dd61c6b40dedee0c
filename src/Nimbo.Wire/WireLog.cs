namespace Nimbo.Network;

/// <summary>
/// Where the wire format tells a developer what went wrong. The framework points these at its
/// network log and debug log; a server or tool that sets nothing stays silent. Each handler must
/// never receive or keep a secret: only error type names and digests pass through here.
/// </summary>
public static class WireLog
{
    /// <summary>Receives the name of each client error type as its <see cref="NetworkException"/> is made.</summary>
    public static Action<string>? ClientError { get; set; }

    /// <summary>Receives the line that shows a response hash the client did not compute.</summary>
    public static Action<string>? HashConflict { get; set; }
}
