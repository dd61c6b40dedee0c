/*
 * Joins separate body and header functions into one IHttpData, which lets HttpData build its lazy
 * steps as closures over a source.
 */
namespace Nimbo.Network;

/// <summary>Data computed by functions, anew on every call.</summary>
public sealed class AnonymousHttpData : IHttpData
{
    private readonly Func<byte[]> getBody;
    private readonly Func<Dictionary<string, string>> getHeaders;
    private readonly Func<string>? toJson;

    public AnonymousHttpData(Func<byte[]> getBody, Func<Dictionary<string, string>> getHeaders, Func<string>? toJson)
    {
        ArgumentNullException.ThrowIfNull(getBody);
        ArgumentNullException.ThrowIfNull(getHeaders);
        this.getBody = getBody;
        this.getHeaders = getHeaders;
        this.toJson = toJson;
    }

    public byte[] GetBody() => getBody();

    /// <summary>
    /// HttpData adds its headers to the map returned here, so a function that returns the same map
    /// twice makes the second Add of a key throw.
    /// </summary>
    public Dictionary<string, string> GetHeaders() => getHeaders();

    /// <summary>
    /// A missing function and one that returns null both give the fixed text.
    /// </summary>
    public override string ToString() => toJson?.Invoke() ?? "[AnonymousRequestData]";
}
