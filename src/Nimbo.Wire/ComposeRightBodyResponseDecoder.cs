/*
 * Wraps the data with HttpData.Select before calling the source decoder, so the converter runs
 * only when the body is read, and again on each read, while headers pass through unchanged.
 */
namespace Nimbo.Network;

/// <summary>Applies a body converter, then the source decoder.</summary>
public sealed class ComposeRightBodyResponseDecoder : IResponseDecoder
{
    private readonly Func<byte[], byte[]> convertor;
    private readonly IResponseDecoder src;

    public ComposeRightBodyResponseDecoder(Func<byte[], byte[]> convertor, IResponseDecoder src)
    {
        ArgumentNullException.ThrowIfNull(convertor);
        ArgumentNullException.ThrowIfNull(src);
        this.convertor = convertor;
        this.src = src;
    }

    public IDecodedData Decode(IHttpData resData) => src.Decode(HttpData.Select(resData, convertor));
}
