namespace Nimbo.Network;

/// <summary>
/// An HTTP body with its header map: what flows through the request encoding stages to the web
/// request, and back from a response through the decoding stages. Its text form (ToString) is
/// for the network log only.
/// </summary>
public interface IHttpData
{
    byte[] GetBody();

    Dictionary<string, string> GetHeaders();
}
