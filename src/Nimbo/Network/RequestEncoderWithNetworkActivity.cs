using R3;

namespace Nimbo.Network;

/// <summary>
/// The encoder for the activity's current key and session: rebuilt synchronously whenever the
/// activity announces a change, with a "sid" header while a session id is held.
/// </summary>
public sealed class RequestEncoderWithNetworkActivity<T> : IRequestEncoder<T>
{
    private readonly Func<string, IRequestEncoder<T>> encoderBuilder;
    private IRequestEncoder<T> encoder = null!;

    public RequestEncoderWithNetworkActivity(NetworkActivity activity, Func<string, IRequestEncoder<T>> encoderBuilder)
    {
        ArgumentNullException.ThrowIfNull(activity);
        ArgumentNullException.ThrowIfNull(encoderBuilder);
        this.encoderBuilder = encoderBuilder;
        RebuildEncoder(activity);
        // the activity lives as long as this encoder: both belong to the network manager
        activity.Subscribe(RebuildEncoder);
    }

    public void RebuildEncoder(NetworkActivity? act)
    {
        if (act == null) return;
        var next = encoderBuilder(act.SharedKey);
        if (!string.IsNullOrEmpty(act.SessionId)) next = RequestEncoder.AddHeader(next, HttpData.SessionIdHeader, act.SessionId);
        encoder = next;
    }

    public IHttpData Encode(T request) => encoder.Encode(request);
}
