using System.Buffers;
using System.Net.Http.Headers;

namespace Engine.Networking;

/// <summary>
/// One HTTP exchange over the process's shared client. Set it up, <see cref="Send"/> it, then poll
/// <see cref="IsDone"/> each frame (or await <see cref="Completion"/>): the outcome is handed back on
/// the main thread, so once <see cref="IsDone"/> is true every result property is final. While it
/// runs, <see cref="Progress"/> and <see cref="DownloadedBytes"/> move as the body arrives.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const long DefaultMaxResponseBytes = 256L * 1024 * 1024;

    /// <summary>Without a Content-Length, progress approaches 1 as bytes arrive: half way at this many bytes.</summary>
    private const float UnknownLengthHalfWay = 64 * 1024;

    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    private readonly Dictionary<string, string> requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly TaskCompletionSource completion = new();
    private static readonly TimeSpan BuiltInDefaultTimeout = TimeSpan.FromSeconds(60);
    private static TimeSpan defaultTimeout = BuiltInDefaultTimeout;

    private TimeSpan timeout = defaultTimeout;
    private NetworkActivity.Token? activity;
    private long maxResponseBytes = DefaultMaxResponseBytes;
    private CancellationTokenSource? cancel;
    private volatile bool abortRequested;
    private long received;
    private long expected = -1;

    public WebRequest(string url, HttpMethod method)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(method);
        Url = url;
        Method = method;
    }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get);

    /// <summary>The whole-exchange time-out a new request starts with (60 s unless a run or a test sets another; each host starts at 60 s).</summary>
    public static TimeSpan DefaultTimeout
    {
        get => defaultTimeout;
        set => defaultTimeout = CheckedTimeout(value, nameof(DefaultTimeout));
    }

    internal static void ResetDefaults() => defaultTimeout = BuiltInDefaultTimeout;

    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        return new WebRequest(url, HttpMethod.Post) { Body = body, ContentType = contentType };
    }

    public string Url { get; }

    public HttpMethod Method { get; }

    /// <summary>The request body, or null for none.</summary>
    public byte[]? Body { get; set; }

    /// <summary>The body's media type, sent as Content-Type when there is a body.</summary>
    public string? ContentType { get; set; }

    /// <summary>How long the whole exchange may take, headers and body; past it the exchange is abandoned as <see cref="WebRequestResult.TimedOut"/>.</summary>
    public TimeSpan Timeout
    {
        get => timeout;
        set => timeout = CheckedTimeout(value, nameof(Timeout));
    }

    /// <summary>The largest body accepted; a larger one (announced or arriving) ends the exchange as <see cref="WebRequestResult.DataProcessingError"/>.</summary>
    public long MaxResponseBytes
    {
        get => maxResponseBytes;
        set => maxResponseBytes = value > 0 && value <= Array.MaxLength
            ? value : throw new ArgumentOutOfRangeException(nameof(MaxResponseBytes), value, $"The size cap must be between 1 and {Array.MaxLength} bytes.");
    }

    public IReadOnlyDictionary<string, string> RequestHeaders => requestHeaders;

    /// <summary>Runs on the worker with the body of a 2xx answer before it is handed back (to store or decode it off the main thread); a throw ends the request as a data processing error.</summary>
    internal Action<byte[]>? ProcessBody { get; set; }

    public bool IsSent { get; private set; }

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; }

    /// <summary>True when no full answer came: the connection failed, the time-out passed or the caller aborted.</summary>
    public bool IsNetworkError => Result is WebRequestResult.ConnectionError or WebRequestResult.TimedOut or WebRequestResult.Aborted;

    /// <summary>The HTTP status of the answer, or 0 when none arrived.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, in words; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The response body, byte for byte as sent; also kept for error statuses. Null without an answer.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>Response and content headers, names compared without case; repeated headers joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = NoHeaders;

    /// <summary>Body bytes received so far.</summary>
    public long DownloadedBytes => Volatile.Read(ref received);

    /// <summary>
    /// Download progress, 0 to 1: bytes received against Content-Length, or, when the server sends
    /// none, a value that still rises with every byte; 1 once a whole answer has arrived.
    /// </summary>
    public float Progress
    {
        get
        {
            if (IsDone && Result is WebRequestResult.Success or WebRequestResult.ProtocolError) return 1f;
            var got = Volatile.Read(ref received);
            var total = Volatile.Read(ref expected);
            if (total > 0) return Math.Clamp((float)got / total, 0f, 1f);
            if (total == 0) return 0f;
            return got / (got + UnknownLengthHalfWay);
        }
    }

    /// <summary>Completes on the main thread in the frame the request becomes done; it never faults.</summary>
    public Task Completion => completion.Task;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (IsSent) throw new InvalidOperationException("Headers are set before the request is sent.");
        requestHeaders[name] = value;
    }

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>Starts the exchange. An address that is not absolute http or https ends it at once as a connection error.</summary>
    public void Send()
    {
        if (IsSent) throw new InvalidOperationException("A web request is sent once.");
        IsSent = true;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(Outcome.Failed(WebRequestResult.ConnectionError, $"Not an http or https address: {Url}"));
            return;
        }
        activity = NetworkActivity.Begin();
        cancel = new CancellationTokenSource();
        if (timeout != System.Threading.Timeout.InfiniteTimeSpan) cancel.CancelAfter(timeout);
        var context = MainThreadHandoff.Capture();
        _ = Task.Run(() => RunAsync(uri, context, cancel.Token));
    }

    /// <summary>Abandons a running exchange; it ends as <see cref="WebRequestResult.Aborted"/> on the main thread.</summary>
    public void Abort()
    {
        if (!IsSent || IsDone || abortRequested) return;
        abortRequested = true;
        try { cancel?.Cancel(); }
        catch (ObjectDisposedException) { } // the exchange finished meanwhile
    }

    public void Dispose() => Abort();

    private static TimeSpan CheckedTimeout(TimeSpan value, string name) =>
        value > TimeSpan.Zero || value == System.Threading.Timeout.InfiniteTimeSpan
            ? value : throw new ArgumentOutOfRangeException(name, value, "The time-out must be positive.");

    private async Task RunAsync(Uri uri, MainThreadContext? context, CancellationToken token)
    {
        Outcome outcome;
        try { outcome = await ExchangeAsync(uri, token).ConfigureAwait(false); }
        catch (OperationCanceledException) when (abortRequested) { outcome = Outcome.Failed(WebRequestResult.Aborted, "Request aborted"); }
        catch (OperationCanceledException) { outcome = Outcome.Failed(WebRequestResult.TimedOut, "Request timeout"); }
        catch (HttpRequestException e) { outcome = Outcome.Failed(WebRequestResult.ConnectionError, e.Message); }
        catch (IOException e) { outcome = Outcome.Failed(WebRequestResult.ConnectionError, e.Message); }
        catch (Exception e) { outcome = Outcome.Failed(WebRequestResult.ConnectionError, e.Message); } // nothing may leave the worker unreported
        finally { cancel?.Dispose(); }
        MainThreadHandoff.Run(context, () => Finish(outcome));
    }

    private async Task<Outcome> ExchangeAsync(Uri uri, CancellationToken token)
    {
        using var message = new HttpRequestMessage(Method, uri);
        if (Body != null)
        {
            message.Content = new ByteArrayContent(Body);
            if (ContentType != null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
        }
        foreach (var (name, value) in requestHeaders)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
        }

        using var response = await HttpTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var headers = CollectHeaders(response);
        var status = (int)response.StatusCode;
        var length = response.Content.Headers.ContentLength;
        if (length > maxResponseBytes)
            return Outcome.Failed(WebRequestResult.DataProcessingError, $"The answer of {length} bytes is larger than the cap of {maxResponseBytes} bytes.", status, headers);
        Volatile.Write(ref expected, length ?? -1);

        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // the announced length may be forged, so the buffer grows with what really arrives
        using var body = new MemoryStream((int)Math.Min(length ?? 0, 1 << 20));
        var chunk = ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > maxResponseBytes)
                    return Outcome.Failed(WebRequestResult.DataProcessingError, $"The answer is larger than the cap of {maxResponseBytes} bytes.", status, headers);
                body.Write(chunk, 0, read);
                Interlocked.Add(ref received, read);
            }
        }
        finally { ArrayPool<byte>.Shared.Return(chunk); }

        var bytes = body.ToArray();
        if (!response.IsSuccessStatusCode)
            return new Outcome(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd(), status, bytes, headers);
        try { ProcessBody?.Invoke(bytes); }
        catch (Exception e) { return Outcome.Failed(WebRequestResult.DataProcessingError, e.Message, status, headers); }
        return new Outcome(WebRequestResult.Success, null, status, bytes, headers);
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
        return headers;
    }

    private void Finish(Outcome outcome)
    {
        Result = outcome.Result;
        Error = outcome.Error;
        ResponseCode = outcome.Status;
        Bytes = outcome.Bytes;
        ResponseHeaders = outcome.Headers ?? NoHeaders;
        IsDone = true;
        if (activity is { } counted) NetworkActivity.End(counted);
        completion.TrySetResult();
    }

    private readonly record struct Outcome(WebRequestResult Result, string? Error, int Status, byte[]? Bytes, IReadOnlyDictionary<string, string>? Headers)
    {
        public static Outcome Failed(WebRequestResult result, string error, int status = 0, IReadOnlyDictionary<string, string>? headers = null) =>
            new(result, error, status, null, headers);
    }
}
