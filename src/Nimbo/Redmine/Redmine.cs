using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Engine;

namespace Nimbo.Redmine;

/// <summary>
/// A blocking client for the issue tracker's REST interface. Every call ends, before it returns, in
/// exactly one of its two callbacks, on the calling thread. The access key travels only in a request
/// header, over https (plain http only to this machine, for local servers), and is masked in every
/// message and log line the client writes; listings are read page by page until complete, and an
/// update is read back to see that it took.
/// </summary>
public sealed class Redmine : SingletonClass<Redmine>
{
    /// <summary>The environment variable holding the access key.</summary>
    public const string AccessKeyVariable = "NIMBO_REDMINE_API_KEY";

    /// <summary>What stands for the access key wherever it would appear in a message or log line.</summary>
    public const string MaskedKey = "****";

    private const string AccessKeyHeader = "X-Redmine-API-Key";
    private const int PageSize = 100;
    private const string TicketListFormat = "{0}://{1}/issues.json?project_id={2}&limit={3}&offset={4}";
    private const string MemberListFormat = "{0}://{1}/projects/{2}/memberships.json?limit={3}&offset={4}";
    private const string TicketFormat = "{0}://{1}/issues/{2}.json";

    private readonly RedmineConfig? config;
    private readonly string? accessKey;

    /// <summary>A client on the built-in configuration and the environment's key.</summary>
    public Redmine()
    {
    }

    /// <summary>A client on a given tracker and key, for tools that take them from their own command line.</summary>
    public Redmine(RedmineConfig config, string accessKey)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(accessKey);
        this.config = config;
        this.accessKey = accessKey;
    }

    public static string ConfigName => RedmineConfig.ConfigName;

    /// <summary>The tracker this client talks to; loaded from the built-in resources unless given.</summary>
    public RedmineConfig Config => config ?? Resources.Load<RedmineConfig>(ConfigName);

    /// <summary>
    /// The access key: the environment variable <see cref="AccessKeyVariable"/>, else the contents of the
    /// configuration's key file, else empty (anonymous requests). A key file that is named but cannot be
    /// read fails with an <see cref="IOException"/> rather than quietly going anonymous.
    /// </summary>
    public static string AccessKey
    {
        get
        {
            var fromEnvironment = Environment.GetEnvironmentVariable(AccessKeyVariable);
            if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment.Trim();
            var file = Resources.TryLoad<RedmineConfig>(ConfigName)?.AccessKeyFile;
            return string.IsNullOrWhiteSpace(file) ? "" : ReadKeyFile(file);
        }
    }

    /// <summary>Lists the project's open issues, every page of them.</summary>
    public void GetTicketList(Action<TicketList> succeededEvent, Action<string> errorEvent)
    {
        ArgumentNullException.ThrowIfNull(succeededEvent);
        ArgumentNullException.ThrowIfNull(errorEvent);
        if (TryFetchPages<TicketList, Ticket>(TicketListFormat, "issues", page => page.issues, page => page.total_count, t => t.id, out var all, out var error))
            succeededEvent(new TicketList { issues = [.. all], total_count = all.Count, offset = 0, limit = all.Count });
        else
            errorEvent(error);
    }

    /// <summary>Lists the project's memberships, every page of them.</summary>
    public void GetMemberList(Action<MemberList> succeededEvent, Action<string> errorEvent)
    {
        ArgumentNullException.ThrowIfNull(succeededEvent);
        ArgumentNullException.ThrowIfNull(errorEvent);
        if (TryFetchPages<MemberList, Member>(MemberListFormat, "memberships", page => page.memberships, page => page.total_count, m => m.id, out var all, out var error))
            succeededEvent(new MemberList { memberships = [.. all], total_count = all.Count, offset = 0, limit = all.Count });
        else
            errorEvent(error);
    }

    /// <summary>Reads one issue, whatever its status.</summary>
    public void GetTicket(int id, Action<Ticket> succeededEvent, Action<string> errorEvent)
    {
        ArgumentNullException.ThrowIfNull(succeededEvent);
        ArgumentNullException.ThrowIfNull(errorEvent);
        Ticket? ticket = null;
        if (TryConnection(out var connection, out var error)
            && TryFetch(connection, Address(connection, TicketFormat, id), null, out TicketDetail detail, out error)
            && (ticket = detail.issue) == null)
            error = $"The tracker's answer for issue {id} holds no issue.";
        if (ticket != null) succeededEvent(ticket);
        else errorEvent(error);
    }

    /// <summary>
    /// Writes the ticket's writable values to the tracker, then reads the issue back: the tracker accepts
    /// an update it partly ignores (a status its workflow does not allow, say) without a word, so each
    /// value that did not take is reported as an error.
    /// </summary>
    public void UpdateTicket(Ticket ticket, Action succeededEvent, Action<string> errorEvent)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        ArgumentNullException.ThrowIfNull(succeededEvent);
        ArgumentNullException.ThrowIfNull(errorEvent);
        var address = "";
        var succeeded = TryConnection(out var connection, out var error)
            && TryFetch<Response>(connection, address = Address(connection, TicketFormat, ticket.id), JsonUtility.ToJson(new RequestUpdateTicket(ticket)), out _, out error)
            && TryFetch(connection, address, null, out TicketDetail stored, out error)
            && TryCheckStored(ticket, stored.issue, connection, out error);
        if (succeeded) succeededEvent();
        else errorEvent(error);
    }

    /// <summary>A GET of <paramref name="url"/>, its answer read as a T.</summary>
    public void Exec<T>(string url, Action<T> succeededEvent, Action<string> errorEvent) where T : new() =>
        Exec(url, null, succeededEvent, errorEvent);

    /// <summary>
    /// A PUT of <paramref name="body"/> (JSON) to <paramref name="url"/>, or a GET when the body is null;
    /// an empty answer gives a new T. Blocks until the answer is read or the time-out ends it.
    /// </summary>
    public void Exec<T>(string url, string? body, Action<T> succeededEvent, Action<string> errorEvent) where T : new()
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(succeededEvent);
        ArgumentNullException.ThrowIfNull(errorEvent);
        // called back outside the failure handling, so a throwing success callback cannot also report an error
        if (TryConnection(out var connection, out var error) && TryFetch(connection, url, body, out T result, out error))
            succeededEvent(result);
        else
            errorEvent(error);
    }

    /// <summary>Accepts a server certificate only when the platform's own validation found nothing wrong.</summary>
    public static bool OnRemoteCertificateValidationCallback(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors sslPolicyErrors) =>
        sslPolicyErrors == SslPolicyErrors.None;

    // A server whose reported total is never reached would be read forever: a page that brings nothing
    // new, or a listing still going past the page limit, ends the reading with an error; an empty page
    // ends it with what was read and a warning.
    private bool TryFetchPages<TPage, TItem>(string format, string what, Func<TPage, TItem[]?> itemsOf, Func<TPage, int> totalOf, Func<TItem, int> idOf,
        out List<TItem> all, out string error)
        where TPage : new()
    {
        all = [];
        if (!TryConnection(out var connection, out error)) return false;
        var seen = new HashSet<int>();
        var offset = 0;
        for (var pages = 0; ; pages++)
        {
            if (pages == connection.Config.MaxListPages)
            {
                error = $"The tracker's {what} listing did not end within {pages} pages ({all.Count} read): stopped there (the setting maxListPages).";
                return false;
            }
            if (!TryFetch(connection, Address(connection, format, connection.Config.ProjectId, PageSize, offset), null, out TPage page, out error)) return false;
            var items = itemsOf(page) ?? [];
            if (items.Length == 0)
            {
                // the listing shrank while it was read: what was read is the listing, said on the console
                if (all.Count < totalOf(page))
                    Debug.LogWarning(Masked($"The tracker's {what} listing ended early: the page at offset {offset} was empty "
                        + $"({all.Count} read of the {totalOf(page)} it reports).", connection.AccessKey));
                return true;
            }
            var before = all.Count;
            all.AddRange(items.Where(item => seen.Add(idOf(item))));
            if (all.Count == before)
            {
                error = $"The tracker's {what} listing repeats itself: the page at offset {offset} brought nothing new "
                    + $"({all.Count} read of the {totalOf(page)} it reports): stopped there.";
                return false;
            }
            if (all.Count >= totalOf(page)) return true;
            offset += items.Length;
        }
    }

    private static bool TryCheckStored(Ticket wanted, Ticket? stored, Connection connection, out string error)
    {
        var refused = stored == null ? ["the tracker's answer holds no issue"] : StoredTicketCheck.Refusals(wanted, stored);
        error = refused.Count == 0 ? "" : Masked($"Issue #{wanted.id} was not changed as asked: {string.Join("; ", refused)}.", connection.AccessKey);
        return refused.Count == 0;
    }

    private bool TryConnection(out Connection connection, out string error)
    {
        try
        {
            connection = new Connection(Config, accessKey ?? AccessKey);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ResourceNotFoundException or InvalidDataException)
        {
            connection = default;
            error = $"The issue tracker client cannot start: {MessagesOf(e)}";
            return false;
        }
    }

    private static string Address(Connection connection, string format, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, format, [connection.Config.Protocol, connection.Config.HostName, .. values]);

    private static bool TryFetch<T>(Connection connection, string url, string? body, out T result, out string error) where T : new()
    {
        result = default!;
        error = "";
        var method = body == null ? HttpMethod.Get : HttpMethod.Put;
        if (!TryCheckAddress(url, out var address, out error)) return false;
        try
        {
            using var handler = new SocketsHttpHandler
            {
                ConnectTimeout = connection.Config.ConnectTimeout,
                // a redirect would carry the key header to wherever it points
                AllowAutoRedirect = false,
                UseCookies = false,
                AutomaticDecompression = DecompressionMethods.None,
            };
            handler.SslOptions.RemoteCertificateValidationCallback = OnRemoteCertificateValidationCallback;
            var limit = connection.Config.MaxAnswerBytes;
            using var client = new HttpClient(handler) { Timeout = connection.Config.Timeout, MaxResponseContentBufferSize = Math.Max(1, limit) };
            using var request = new HttpRequestMessage(method, address);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            if (connection.AccessKey.Length > 0) request.Headers.Add(AccessKeyHeader, connection.AccessKey);
            if (body != null) request.Content = new StringContent(body, new UTF8Encoding(false), "application/json");
            // the whole exchange has the time-out: the client's own covers it up to the headers only
            using var deadline = new CancellationTokenSource(connection.Config.Timeout);
            // headers first, then the body read by hand: buffering it whole would take whatever the server sends
            using var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead);
            string text;
            try
            {
                if (!TryReadText(response.Content, limit, deadline.Token, out text))
                {
                    error = $"{method} {Describe(address)}: the answer is larger than {limit} bytes (the setting maxAnswerBytes): refused.";
                    return false;
                }
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                error = $"{method} {Describe(address)}: Timeout of {connection.Config.Timeout.TotalSeconds} seconds elapsed while the answer was read.";
                return false;
            }
            if (!response.IsSuccessStatusCode)
            {
                error = Masked($"{method} {Describe(address)}: {(int)response.StatusCode} {response.ReasonPhrase}{ServerMessages(text)}", connection.AccessKey);
                return false;
            }
            if (text.Length == 0)
            {
                result = new T();
                return true;
            }
            Debug.Log(Masked(text, connection.AccessKey));
            result = JsonUtility.FromJson<T>(text);
            return true;
        }
        catch (Exception e)
        {
            error = Masked($"{method} {Describe(address)}: {MessagesOf(e)}", connection.AccessKey);
            return false;
        }
    }

    private static bool TryCheckAddress(string url, out Uri address, out string error)
    {
        error = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out address!) || (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp))
            error = $"\"{url}\" is not an http or https address.";
        else if (address.Scheme == Uri.UriSchemeHttp && !address.IsLoopback)
            error = $"Refused to send the access key in clear text to {Describe(address)}: use https (http is allowed only to a loopback host).";
        return error.Length == 0;
    }

    // reads at most limit + 1 bytes, so an endless answer costs no more than the limit; a blocking read
    // could not be stopped at the deadline, so each read waits on the cancellable one
    private static bool TryReadText(HttpContent content, int limit, CancellationToken deadline, out string text)
    {
        text = "";
        if (content.Headers.ContentLength > limit) return false;
        using var stream = content.ReadAsStream(deadline);
        var buffer = new byte[Math.Min(limit + 1L, 81920)];
        using var body = new MemoryStream();
        int read;
        while ((read = stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, limit + 1L - body.Length)), deadline).AsTask().GetAwaiter().GetResult()) > 0)
        {
            body.Write(buffer, 0, read);
            if (body.Length > limit) return false;
        }
        text = Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length);
        return true;
    }

    /// <summary>
    /// <paramref name="text"/> with every occurrence of the access key replaced by <see cref="MaskedKey"/>,
    /// in any letter case: the key is hexadecimal, and a server that echoes it upper-cased still gives it away.
    /// </summary>
    public static string Masked(string text, string accessKey) =>
        accessKey.Length == 0 ? text : text.Replace(accessKey, MaskedKey, StringComparison.OrdinalIgnoreCase);

    private static string ServerMessages(string text)
    {
        if (text.Length == 0) return "";
        try
        {
            var messages = JsonUtility.FromJson<ErrorAnswer>(text).errors;
            return messages is { Length: > 0 } ? ": " + string.Join("; ", messages) : "";
        }
        catch (JsonException)
        {
            return ""; // not the tracker's error record (a proxy's page, say): the status says enough
        }
    }

    // the query is left out: a caller's address may carry values that do not belong in an error line
    private static string Describe(Uri address) => address.GetLeftPart(UriPartial.Path);

    private static string MessagesOf(Exception e)
    {
        var text = new StringBuilder(e.Message);
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
            if (!text.ToString().Contains(inner.Message, StringComparison.Ordinal)) text.Append(" (").Append(inner.Message).Append(')');
        return text.ToString();
    }

    private static string ReadKeyFile(string file)
    {
        var path = file.StartsWith("~/", StringComparison.Ordinal)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), file[2..])
            : file;
        try { return File.ReadAllText(path).Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the access key file \"{path}\" named in {ConfigName} cannot be read: {e.Message}", e);
        }
    }

    private readonly record struct Connection(RedmineConfig Config, string AccessKey);
}
