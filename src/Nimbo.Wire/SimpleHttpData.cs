namespace Nimbo.Network;

/// <summary>Data holding its body and header map; its text form is the JSON text it was made from.</summary>
public sealed class SimpleHttpData : IHttpData
{
    private readonly byte[] body;
    private readonly Dictionary<string, string> header;
    private readonly string? json;

    public SimpleHttpData(byte[] body, Dictionary<string, string> header, string? json)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(header);
        this.body = body;
        this.header = header;
        this.json = json;
    }

    public byte[] GetBody() => body;

    public Dictionary<string, string> GetHeaders() => header;

    public override string ToString() => json ?? "[SimpleRequestData]";
}
