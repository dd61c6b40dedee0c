namespace Nimbo.Network;

/// <summary>The result of decoding a response, read as a typed object on demand.</summary>
public interface IDecodedData
{
    T? Get<T>();
}
