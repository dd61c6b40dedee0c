namespace ApiServer.Store;

/// <summary>
/// Where the server keeps devices, users, sessions and recent answers. The handlers keep nothing
/// in memory, so any number of server processes on one store answer any request alike. Times
/// are passed in by the caller, so the store has no clock of its own.
/// </summary>
public interface IApiStore : IDisposable
{
    /// <summary>
    /// In one transaction: the user of <paramref name="uuid"/>, made as <paramref name="newUserId"/>
    /// on the device's first entry, its password hash set to <paramref name="secret"/>, and the answer
    /// kept under the reply's key. When an answer is already kept under that key (the same request
    /// again), nothing changes and that answer is returned instead.
    /// </summary>
    Task<byte[]> Enter(string uuid, string newUserId, UserSecret secret, Reply reply);

    /// <summary>The password hash of a user, or null when no user has that id.</summary>
    Task<UserSecret?> SecretOf(string userId);

    /// <summary>
    /// In one transaction: a new session of the user, its older sessions beyond
    /// <paramref name="keepAtMost"/> removed, and the answer kept under the reply's key; the
    /// answer already kept there instead, when there is one.
    /// </summary>
    Task<byte[]> OpenSession(string userId, NewSession session, int keepAtMost, Reply reply);

    /// <summary>The shared key of a session used at <paramref name="idleSince"/> or later (noting its use at <paramref name="now"/>); null otherwise.</summary>
    Task<string?> SharedKeyOf(string sessionId, DateTimeOffset now, DateTimeOffset idleSince);

    /// <summary>The answer kept under <paramref name="key"/> that has not expired at <paramref name="now"/>, or null.</summary>
    Task<byte[]?> ReplyTo(byte[] key, DateTimeOffset now);

    /// <summary>The number of sessions a user holds, expired or not.</summary>
    Task<int> SessionCount(string userId);

    /// <summary>Removes answers expired at <paramref name="now"/> and sessions idle since before <paramref name="idleSince"/>.</summary>
    Task Sweep(DateTimeOffset now, DateTimeOffset idleSince);

    /// <summary>Forgets every session (as a server whose session store was cleared).</summary>
    Task ForgetSessions();

    /// <summary>Completes when the store answers a trivial query; throws otherwise.</summary>
    Task Ping(CancellationToken cancellation);
}
