namespace Nimbo.Network;

/// <summary>Turns a request object into the body and headers that are posted.</summary>
public interface IRequestEncoder<in T>
{
    IHttpData Encode(T request);
}
