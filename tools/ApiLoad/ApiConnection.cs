using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Nimbo.Network;

namespace ApiLoad;

/// <summary>
/// Sends one request of the wire format to one server, as the client would: the body sealed with
/// the session's key (and its "sid") or the initial key, the answer's result header read first,
/// then its body checked and opened; an answer that resets the shared key is opened under the
/// initial key. Never throws for what the server or the network does; thread-safe.
/// </summary>
internal sealed class ApiConnection(HttpClient http, Uri baseUrl, string initialSharedKey, TimeSpan timeout)
{
    /// <summary>Our answers are a few hundred bytes; a body past this is refused unread.</summary>
    private const int MaxAnswerBytes = 1 << 20;

    private const int MaxInflatedAnswerBytes = 1 << 20;

    public Uri BaseUrl => baseUrl;

    public async Task<Exchange> Send(string apiName, JsonObject request, Session? session, CancellationToken cancel)
    {
        var started = Stopwatch.GetTimestamp();
        byte[] body;
        Dictionary<string, string> headers;
        try
        {
            (body, headers) = Seal(request, session);
        }
        catch (NetworkException e)
        {
            return Failure(e.ClientErrorType.ToString(), 0, started);
        }
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(baseUrl, apiName + "/")) { Content = new ByteArrayContent(body) };
            foreach (var (name, value) in headers)
                if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content.Headers.TryAddWithoutValidation(name, value);
            using var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timer.Token);
            if (response.StatusCode != HttpStatusCode.OK) return Failure($"http-{(int)response.StatusCode}", 0, started);
            var answer = await ReadBounded(response.Content, timer.Token);
            if (answer == null) return Failure("answer-too-large", 0, started);
            return Open(answer, HeadersOf(response), session, started);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return Failure("time-out", 0, started);
        }
        catch (HttpRequestException)
        {
            return Failure("transport", 0, started);
        }
        catch (IOException)
        {
            return Failure("transport", 0, started);
        }
    }

    private (byte[] Body, Dictionary<string, string> Headers) Seal(JsonObject request, Session? session)
    {
        var encoder = RequestEncoder.BuildStandard<JsonObject>(session?.SharedKey ?? initialSharedKey);
        if (session != null) encoder = RequestEncoder.AddHeader(encoder, HttpData.SessionIdHeader, session.Id);
        var data = encoder.Encode(request);
        return (data.GetBody(), data.GetHeaders());
    }

    private Exchange Open(byte[] answer, Dictionary<string, string> headers, Session? session, long started)
    {
        if (!headers.TryGetValue(ResponseDecorder.ResultHeader, out var text)
            || !int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var result))
            return Failure(nameof(ClientErrorType.InvalidResponseHeader), 0, started);
        var resetsKey = result / 10000 == (int)ErrorLevel.BreakSharedKey;
        var key = resetsKey || session == null ? initialSharedKey : session.SharedKey;
        JsonObject? data;
        try
        {
            var opened = ResponseDecorder.BuildStandard(key, MaxInflatedAnswerBytes)
                .Decode(new SimpleHttpData(answer, headers, null))
                .Get<JsonObject>();
            data = opened?["data"] as JsonObject;
        }
        // a body that fails its hash or cannot be read is that failure, whatever the unchecked result header says
        catch (NetworkException e)
        {
            return Failure(e.ClientErrorType.ToString(), result, started);
        }
        if (result != 0) return Failure($"result-{result.ToString(CultureInfo.InvariantCulture)}", result, started);
        return new Exchange(data ?? [], null, 0, Elapsed(started));
    }

    private static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers)) headers[name] = string.Join(",", values);
        return headers;
    }

    /// <summary>The body, or null when it is longer than <see cref="MaxAnswerBytes"/> (it is not read to its end).</summary>
    private static async Task<byte[]?> ReadBounded(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel)) > 0)
        {
            if (buffer.Length + read > MaxAnswerBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static Exchange Failure(string kind, int result, long started) => new(null, kind, result, Elapsed(started));

    private static double Elapsed(long started) => Stopwatch.GetElapsedTime(started).TotalMilliseconds;
}
