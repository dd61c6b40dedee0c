namespace Nimbo.Network;

/// <summary>Turns a received body and header map into decoded data.</summary>
public interface IResponseDecoder
{
    IDecodedData Decode(IHttpData resData);
}
