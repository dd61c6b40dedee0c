using Engine.Bundles;

namespace Engine.Networking;

/// <summary>
/// The older download object: it starts as soon as it is made and is polled until
/// <see cref="IsDone"/>. It reads http and https addresses through <see cref="WebRequest"/>, and
/// file:// addresses and plain paths from disk on a worker; any other scheme is refused with an
/// error. The outcome is handed back on the main thread. <see cref="LoadFromCacheOrDownload"/> goes
/// through the versioned <see cref="BundleCache"/> and stores only bytes that open as a bundle.
/// Given an <see cref="ExpectedContent"/>, bytes that are not it are refused before they are opened
/// or stored (see <see cref="BundleError"/>), and a cached copy that is not it is deleted and
/// fetched again.
/// </summary>
public sealed class WebDownload : IDisposable
{
    private readonly long maxBytes;
    private readonly TimeSpan? timeout;
    private readonly ExpectedContent? expected;
    // set on the worker, told on the main thread when the download finishes
    private volatile string? wrongContent;
    private volatile string? droppedCache;
    private WebRequest? request;
    private bool finished;
    private Bundle? bundle;
    private bool bundleOpened;
    private NetworkActivity.Token activity;

    /// <summary>
    /// Starts the download. <paramref name="timeout"/> limits a whole http exchange (null: the web
    /// request's default); a caller that watches the download for stalls passes
    /// <see cref="Timeout.InfiniteTimeSpan"/>, so a slow download that keeps moving is never cut off.
    /// </summary>
    public WebDownload(string address, long maxBytes = WebRequest.DefaultMaxResponseBytes, TimeSpan? timeout = null, ExpectedContent? expected = null)
        : this(address, Hash128.Zero, maxBytes, timeout, expected) { }

    private WebDownload(string address, Hash128 version, long maxBytes, TimeSpan? timeout, ExpectedContent? expected)
    {
        ArgumentNullException.ThrowIfNull(address);
        Address = address;
        Version = version;
        this.maxBytes = maxBytes;
        this.timeout = timeout;
        this.expected = expected;
        Start();
    }

    /// <summary>Serves this version of the address from the bundle cache when it is there; otherwise downloads it and stores it under that version.</summary>
    public static WebDownload LoadFromCacheOrDownload(string address, Hash128 version, long maxBytes = WebRequest.DefaultMaxResponseBytes, TimeSpan? timeout = null,
        ExpectedContent? expected = null) =>
        new(address, version, maxBytes, timeout, expected);

    public string Address { get; }

    /// <summary>The cache version asked for; zero when the download does not go through the cache.</summary>
    public Hash128 Version { get; }

    public bool IsDone => finished;

    /// <summary>What went wrong, in words; null when the bytes arrived.</summary>
    public string? Error { get; private set; }

    public byte[]? Bytes { get; private set; }

    public string Text => Bytes == null ? "" : System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>The HTTP status of an http answer; 0 for files, the cache and failures without an answer.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>True when no answer came at all: a connection failure, time-out or abort (an error status is an answer).</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>
    /// The bytes opened as a bundle (once, on first use), its scenes attached to <see cref="BundleScenes"/>;
    /// null when there are no bytes or they are not a bundle (see <see cref="BundleError"/>).
    /// </summary>
    public Bundle? Bundle
    {
        get
        {
            if (bundleOpened || Bytes == null) return bundle;
            bundleOpened = true;
            try
            {
                bundle = Bundle.LoadFromMemory(Bytes);
                BundleScenes.Attach(bundle);
            }
            catch (InvalidDataException e) { BundleError = e.Message; }
            return bundle;
        }
    }

    /// <summary>Why <see cref="Bundle"/> is null although bytes arrived (or were refused as not the expected content).</summary>
    public string? BundleError { get; private set; }

    /// <summary>True when the bytes came from the bundle cache.</summary>
    public bool FromCache { get; private set; }

    public float Progress => finished ? 1f : request?.Progress ?? 0f;

    public void Dispose() => request?.Dispose();

    private void Start()
    {
        // counted from the start, cache and file reads included: a stall clock runs from here
        activity = NetworkActivity.Begin();
        var context = MainThreadHandoff.Capture();
        if (Address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || Address.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            if (Version.IsZero) Download();
            else Task.Run(ReadCache).ContinueWith(read =>
                MainThreadHandoff.Run(context, () =>
                {
                    if (read.Result is { } cached) Finish(cached, null, fromCache: true);
                    else Download();
                }), TaskScheduler.Default);
            return;
        }
        if (!TryLocalPath(Address, out var path, out var refusal))
        {
            Finish(null, refusal, fromCache: false);
            return;
        }
        Task.Run(() => ReadFile(path)).ContinueWith(read =>
            MainThreadHandoff.Run(context, () => Finish(read.Result.Bytes, read.Result.Error, read.Result.FromCache)), TaskScheduler.Default);
    }

    private void Download()
    {
        request = new WebRequest(Address, HttpMethod.Get) { MaxResponseBytes = maxBytes };
        if (timeout is { } limit) request.Timeout = limit;
        if (!Version.IsZero || expected != null) request.ProcessBody = CheckAndStore;
        request.Completion.ContinueWith(_ =>
        {
            ResponseCode = request.ResponseCode;
            IsNetworkError = request.IsNetworkError;
            Finish(request.Result == WebRequestResult.Success ? request.Bytes : null, request.Error, fromCache: false);
        }, TaskContinuationOptions.ExecuteSynchronously);
        request.Send(); // hands its outcome back on the main thread, where the continuation above runs
    }

    private (byte[]? Bytes, string? Error, bool FromCache) ReadFile(string path)
    {
        try
        {
            if (ReadCache() is { } cached) return (cached, null, true);
            var length = new FileInfo(path).Length;
            if (length > maxBytes) return (null, $"{path} has {length} bytes, more than the cap of {maxBytes}.", false);
            var bytes = File.ReadAllBytes(path);
            CheckAndStore(bytes);
            return (bytes, null, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return (null, e.Message, false);
        }
    }

    /// <summary>The cached bytes of this version; a cached copy that is not the expected content is deleted, so it is fetched again.</summary>
    private byte[]? ReadCache()
    {
        if (BundleCache.Read(Address, Version) is not { } cached) return null;
        if (expected?.Mismatch(cached) is not { } wrong) return cached;
        BundleCache.Remove(Address);
        droppedCache = $"Deleted the cached copy of {Address}: {wrong}; fetching it again";
        return null;
    }

    /// <summary>
    /// Refuses bytes that are not the expected content, then caches only what opens as a bundle, so
    /// a wrong or broken answer is never opened or served as current; throws otherwise.
    /// </summary>
    private void CheckAndStore(byte[] bytes)
    {
        if (expected?.Mismatch(bytes) is { } wrong)
        {
            wrongContent = $"{Address} is not the expected content: {wrong}";
            throw new InvalidDataException(wrongContent);
        }
        if (Version.IsZero) return;
        Bundle.LoadFromMemory(bytes).Unload(false);
        BundleCache.Store(Address, Version, bytes);
    }

    /// <summary>A file:// address or a plain path gives the file's path; any other scheme is refused.</summary>
    private static bool TryLocalPath(string address, out string path, out string? refusal)
    {
        refusal = null;
        path = "";
        if (address.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                refusal = $"Not a valid file address: {address}";
                return false;
            }
            path = uri.LocalPath;
            return true;
        }
        var scheme = address.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0)
        {
            refusal = $"Unsupported address scheme \"{address[..scheme]}\": only http, https, file and plain paths are read.";
            return false;
        }
        if (address.Length == 0)
        {
            refusal = "The address is empty.";
            return false;
        }
        path = address;
        return true;
    }

    private void Finish(byte[]? bytes, string? error, bool fromCache)
    {
        if (droppedCache != null) Debug.LogWarning(droppedCache);
        var refused = wrongContent;
        if (refused != null)
        {
            // bytes arrived but were not the ones asked for: no bundle, as for bytes that are not one
            bundleOpened = true;
            BundleError = refused;
            Debug.LogWarning(refused);
            bytes = null;
        }
        Bytes = bytes;
        Error = bytes == null && refused == null ? error ?? "No data." : null;
        FromCache = fromCache;
        finished = true;
        NetworkActivity.End(activity);
    }
}
