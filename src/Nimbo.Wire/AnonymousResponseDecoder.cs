namespace Nimbo.Network;

/// <summary>A decoder made of functions; nothing is evaluated until the decoded data is asked.</summary>
public sealed class AnonymousResponseDecoder : IResponseDecoder
{
    private readonly Func<IHttpData, Type, object?> decoder;
    private readonly Func<IHttpData, string>? toString;

    public AnonymousResponseDecoder(Func<IHttpData, Type, object?> decoder, Func<IHttpData, string>? toString)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        this.decoder = decoder;
        this.toString = toString;
    }

    public IDecodedData Decode(IHttpData resData) =>
        new AnonymousDecodedData(type => decoder(resData, type), toString == null ? null : () => toString(resData));
}
