/*
 * Runs the converter at once inside Decode, on body and headers together, so its exceptions leave
 * Decode itself; with nested wrappers the outermost converter runs first.
 */
namespace Nimbo.Network;

/// <summary>Applies a data converter, then the source decoder.</summary>
public sealed class ComposeRightResponseDecoder : IResponseDecoder
{
    private readonly Func<IHttpData, IHttpData> convertor;
    private readonly IResponseDecoder src;

    public ComposeRightResponseDecoder(Func<IHttpData, IHttpData> convertor, IResponseDecoder src)
    {
        ArgumentNullException.ThrowIfNull(convertor);
        ArgumentNullException.ThrowIfNull(src);
        this.convertor = convertor;
        this.src = src;
    }

    public IDecodedData Decode(IHttpData resData) => src.Decode(convertor(resData));
}
