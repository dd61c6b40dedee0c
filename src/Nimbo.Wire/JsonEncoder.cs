using System.Text;
using System.Text.Json;

namespace Nimbo.Network;

/// <summary>
/// The first stage: the request object's compact JSON text (of its runtime type, members in
/// declaration order) as UTF-8, with a new header map holding only "Content-Type".
/// </summary>
public sealed class JsonEncoder<T> : IRequestEncoder<T>
    where T : class
{
    public IHttpData Encode(T request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var json = JsonSerializer.Serialize(request, request.GetType(), NetworkJson.Options);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { [HttpData.ContentTypeHeader] = HttpData.JsonContentType };
        return new SimpleHttpData(Encoding.UTF8.GetBytes(json), headers, json);
    }
}
