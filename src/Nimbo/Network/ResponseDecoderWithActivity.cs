/*
 * Opens an answer with the activity's shared key through the decompresser, then has the
 * deserializer turn the opened data into the decoded result.
 */
namespace Nimbo.Network;

/// <summary>Decodes with the activity's shared key as it is at each decode.</summary>
public sealed class ResponseDecoderWithActivity : IResponseDecoder
{
    private readonly NetworkActivity activity;
    private readonly IResponseDecoder deserializer;
    private readonly Func<string, IHttpData, IHttpData> decompresser;

    public ResponseDecoderWithActivity(NetworkActivity activity, IResponseDecoder deserializer, Func<string, IHttpData, IHttpData> decompresser)
    {
        ArgumentNullException.ThrowIfNull(activity);
        ArgumentNullException.ThrowIfNull(deserializer);
        ArgumentNullException.ThrowIfNull(decompresser);
        this.activity = activity;
        this.deserializer = deserializer;
        this.decompresser = decompresser;
    }

    /// <summary>
    /// The key is read inside the lambda, so a return to the initial key just before decoding, as
    /// on BreakSharedKey, needs no new decoder.
    /// </summary>
    public IDecodedData Decode(IHttpData resData) =>
        ResponseDecorder.ComposeRight(deserializer, d => decompresser(activity.SharedKey, d)).Decode(resData);
}
