/*
 * Passes each request to the function given at construction, which must not be null, and returns
 * its result as it is.
 */
namespace Nimbo.Network;

/// <summary>An encoder made of one function.</summary>
public sealed class AnonymousRequestEncoder<T> : IRequestEncoder<T>
{
    private readonly Func<T, IHttpData> encode;

    public AnonymousRequestEncoder(Func<T, IHttpData> encode)
    {
        ArgumentNullException.ThrowIfNull(encode);
        this.encode = encode;
    }

    public IHttpData Encode(T request) => encode(request);
}
