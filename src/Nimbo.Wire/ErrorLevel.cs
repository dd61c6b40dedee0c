namespace Nimbo.Network;

/// <summary>
/// How bad a failure of the API client is; it decides whether the manager retries and which
/// application handler is asked. A server error id gives the level id / 10000, so levels outside
/// the named ones occur (for example −2 or 10) and are handled like <see cref="Warning"/> by the dispatcher.
/// </summary>
public enum ErrorLevel
{
    None = 0,
    Warning = 1,
    Critical = 2,
    Others = 3,
    ClientUpdate = 4,
    Maintenance = 5,
    Ban = 6,
    Inquiry = 7,
    BreakSharedKey = 8,
    AccountNotFound = 9,
}
