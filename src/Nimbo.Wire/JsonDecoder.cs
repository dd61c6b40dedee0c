using System.Text;
using System.Text.Json;

namespace Nimbo.Network;

/// <summary>
/// The last stage: reads the body now as UTF-8 JSON text; each <see cref="IDecodedData.Get{T}"/>
/// parses that text into a new object. The text must read into the requested type (a
/// class, so the text must hold a JSON object); anything else fails with <see cref="ClientErrorType.FailedParse"/>.
/// </summary>
public sealed class JsonDecoder : IResponseDecoder
{
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public IDecodedData Decode(IHttpData resData)
    {
        ArgumentNullException.ThrowIfNull(resData);
        var body = resData.GetBody();
        string json;
        try
        {
            json = strictUtf8.GetString(body);
        }
        catch (ArgumentException e)
        {
            throw new NetworkException(ClientErrorType.FailedParse, e);
        }
        return new AnonymousDecodedData(type => Parse(json, type), () => json);
    }

    private static object Parse(string json, Type type)
    {
        try
        {
            return JsonSerializer.Deserialize(json, type, NetworkJson.Options) ?? throw new JsonException("The response is null.");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new NetworkException(ClientErrorType.FailedParse, e);
        }
    }
}
