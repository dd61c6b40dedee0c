namespace Nimbo.Network;

/// <summary>A caching view: body and headers are each computed once from the source, on first demand.</summary>
internal sealed class SharedHttpData(IHttpData source) : IHttpData
{
    private byte[]? body;
    private Dictionary<string, string>? headers;

    public byte[] GetBody() => body ??= source.GetBody();

    public Dictionary<string, string> GetHeaders() => headers ??= source.GetHeaders();

    public override string ToString() => source.ToString() ?? "";
}
