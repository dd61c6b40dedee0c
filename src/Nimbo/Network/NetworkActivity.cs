using R3;

namespace Nimbo.Network;

/// <summary>
/// The client's session state: the shared key in use, the session id and the server time of the
/// last success. Every change is announced synchronously, in subscription order, with the activity
/// itself, so the request encoder has rebuilt itself before <see cref="Initialize"/> or
/// <see cref="Update"/> returns. Keys and session ids are registered with the network log's masking.
/// </summary>
public sealed class NetworkActivity : Observable<NetworkActivity>
{
    private readonly Subject<NetworkActivity> changes = new();

    /// <summary>An activity holding <paramref name="sharedKey"/>; nothing is announced.</summary>
    public NetworkActivity(string sharedKey)
    {
        ArgumentNullException.ThrowIfNull(sharedKey);
        SharedKey = sharedKey;
        NetworkLog.AddSecret(sharedKey);
    }

    public string SharedKey { get; private set; }

    /// <summary>The session id, or null before the server has handed one out.</summary>
    public string? SessionId { get; private set; }

    public long TimeStamp { get; private set; }

    /// <summary>Back to the start: <paramref name="sharedKey"/>, no session id, time 0; then announces.</summary>
    public void Initialize(string sharedKey)
    {
        ArgumentNullException.ThrowIfNull(sharedKey);
        SessionId = null;
        TimeStamp = 0;
        SharedKey = sharedKey;
        NetworkLog.AddSecret(sharedKey);
        changes.OnNext(this);
    }

    /// <summary>Takes the server time always, the key and the session id only when they are not empty; then announces.</summary>
    public void Update(string? sharedKey, string? sessionId, long timeStamp)
    {
        TimeStamp = timeStamp;
        if (!string.IsNullOrEmpty(sharedKey))
        {
            SharedKey = sharedKey;
            NetworkLog.AddSecret(sharedKey);
        }
        if (!string.IsNullOrEmpty(sessionId))
        {
            SessionId = sessionId;
            NetworkLog.AddSecret(sessionId);
        }
        changes.OnNext(this);
    }

    protected override IDisposable SubscribeCore(Observer<NetworkActivity> observer) =>
        changes.Subscribe(observer.OnNext, observer.OnErrorResume, observer.OnCompleted);
}
