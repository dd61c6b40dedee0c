/*
 * Exercises web requests against a loopback server whose routes misbehave in set ways: dropped
 * connections, missing headers, stalled or oversized bodies. Bytes arrive on other threads while
 * no frame runs, but a request that went out becomes done only in a frame, so tests send first and
 * then tick the host. Failures show up as result values on the request, not as exceptions. The
 * release task lets a test hold the server halfway through a body and look at the progress.
 */
using System.IO.Compression;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;
using System.Net.Sockets;
using System.Text;
using Engine.Networking;
using Engine.Testing;
using Engine.Tests.Support;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Engine.Tests.Networking;

public sealed class WebRequestTests : EngineTest, IAsyncLifetime
{
    /// <summary>
    /// The cast keeps the low 8 bits, so values wrap: index 36 gives 252 and index 37 gives 259,
    /// stored as 3. Neighbouring bytes differ, so a lost or shifted piece would show in a
    /// comparison.
    /// </summary>
    private static readonly byte[] Payload = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly LoopbackServer server = new();
    /// <summary>
    /// Continuations run asynchronously so that the waiting server handler resumes on another
    /// thread and not inside the SetResult call of the test.
    /// </summary>
    private readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task InitializeAsync()
    {
        server.Map("/payload", context => Write(context, Payload));
        server.Map("/missing", async context =>
        {
            context.Response.StatusCode = 404;
            await context.Response.WriteAsync("gone");
        });
        server.Map("/gzip", context =>
        {
            context.Response.Headers.ContentEncoding = "gzip";
            return Write(context, Gzip(Payload));
        });
        // Announces 3000 bytes, flushes 100 and cuts the connection, so the client has seen good
        // headers before the failure.
        server.Map("/drop", async context =>
        {
            context.Response.ContentLength = Payload.Length;
            await context.Response.Body.WriteAsync(Payload.AsMemory(0, 100));
            await context.Response.Body.FlushAsync();
            context.Abort();
        });
        // Never answers by itself; the wait ends when the server stops, so a stalled route does
        // not hold up the shutdown.
        server.Map("/no-headers", context => Task.Delay(Timeout.Infinite, server.Stopping));
        server.Map("/stuck-body", async context =>
        {
            context.Response.ContentLength = Payload.Length;
            await context.Response.Body.WriteAsync(Payload.AsMemory(0, 10));
            // Without the flush the 10 bytes could stay in the server's buffer, and the client
            // would count none.
            await context.Response.Body.FlushAsync();
            await Task.Delay(Timeout.Infinite, server.Stopping);
        });
        // Announces 2^40 bytes but sends only the headers, so a client can refuse it from the
        // length alone. The shift needs the long literal: with an int the count wraps to 8 and the
        // result would be 256.
        server.Map("/huge-announced", context =>
        {
            context.Response.ContentLength = 1L << 40;
            return context.Response.Body.FlushAsync();
        });
        // Sends 30,000 bytes without announcing a length, so the limit can only trip while the
        // body is being read.
        server.Map("/huge-streamed", async context =>
        {
            for (var i = 0; i < 10; i++) await context.Response.Body.WriteAsync(Payload);
        });
        server.Map("/halves", async context => await WriteInHalves(context, announceLength: true));
        server.Map("/halves-unannounced", async context => await WriteInHalves(context, announceLength: false));
        // Returns the body as it came and reports the method, content type and token in response
        // headers. They are set before the body is written, because headers can no longer change
        // once it starts.
        server.Map("/echo", async context =>
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            context.Response.Headers["X-Method"] = context.Request.Method;
            context.Response.Headers["X-Content-Type"] = context.Request.ContentType;
            context.Response.Headers["X-Token"] = context.Request.Headers["X-Token"].ToString();
            await Write(context, body.ToArray());
        });
        server.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The Try form is needed because the progress test has already completed the task, and a
        // second SetResult would throw. In other tests it frees a handler that might still wait.
        release.TrySetResult();
        await server.DisposeAsync();
    }

    [Fact]
    public void A_get_delivers_the_body_and_headers_on_the_main_thread_in_a_frame()
    {
        var request = WebRequest.Get(server.Url("/payload"));
        var completedOn = -1;
        // Runs on whichever thread completes the task, so the recorded id tells where the answer
        // was handed over. It is attached before Send so that it cannot miss the moment.
        request.Completion.ContinueWith(_ => completedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        request.Send();

        // No frame runs during this wait, so the bytes must come in on other threads.
        Assert.True(SpinWait.SpinUntil(() => request.DownloadedBytes == Payload.Length, Patience));
        Assert.False(request.IsDone); // the answer is in, but only a frame hands it over
        Assert.True(Host.RunUntil(() => request.IsDone, Patience));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.False(request.IsNetworkError);
        Assert.Equal(Payload, request.Bytes);
        Assert.Equal(Payload.Length.ToString(), request.GetResponseHeader("content-length"));
        Assert.Equal(1f, request.Progress);
        Assert.Equal(Host.Loop.Context.ThreadId, completedOn);
    }

    /// <summary>
    /// The limit is twice the payload, 6000 bytes, so both oversized routes exceed it: one by its
    /// announced length, the other during its third write of 3000. They keep status 200 because the
    /// server did answer, while a dropped connection reports 0 even though its headers had arrived.
    /// </summary>
    [Theory]
    [InlineData("/missing", WebRequestResult.ProtocolError, 404)]
    [InlineData("/drop", WebRequestResult.ConnectionError, 0)]
    [InlineData("/huge-announced", WebRequestResult.DataProcessingError, 200)]
    [InlineData("/huge-streamed", WebRequestResult.DataProcessingError, 200)]
    public void Each_kind_of_failure_is_told_apart(string path, WebRequestResult expected, int status)
    {
        var request = Run(new WebRequest(server.Url(path), HttpMethod.Get) { MaxResponseBytes = Payload.Length * 2 });

        Assert.Equal(expected, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(expected == WebRequestResult.ConnectionError, request.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(request.Error));
        // Only an error status keeps its body, as the server's text may explain the failure; the
        // other failures give no partial bytes.
        if (expected == WebRequestResult.ProtocolError) Assert.Equal("gone", Encoding.UTF8.GetString(request.Bytes!));
        else Assert.Null(request.Bytes);
    }

    /// <summary>
    /// The refusal happens within Send, before any frame, and the error names the address that was
    /// turned down.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void An_address_that_is_not_http_ends_at_once_as_a_connection_error(string url)
    {
        var request = WebRequest.Get(url);
        request.Send();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains(url, request.Error);
    }

    [Fact]
    public void A_closed_port_is_a_connection_error()
    {
        // Port 0 lets the system pick a free port. It is read while the listener runs and then
        // closed, which leaves a port that nothing is listening on.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var request = Run(WebRequest.Get($"http://127.0.0.1:{port}/"));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.ResponseCode);
    }

    /// <summary>
    /// The request does not unpack the answer: the bytes are the compressed ones and the encoding
    /// header is kept, so decompression is left to the caller.
    /// </summary>
    [Fact]
    public void A_compressed_answer_arrives_byte_for_byte()
    {
        var request = Run(WebRequest.Get(server.Url("/gzip")));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("gzip", request.GetResponseHeader("Content-Encoding"));
        Assert.Equal(Gzip(Payload), request.Bytes);
    }

    /// <summary>
    /// The time limit covers the body as well as the wait for headers. The 10 bytes that came
    /// before the stall stay in the counter, but are not handed out as a result.
    /// </summary>
    [Theory]
    [InlineData("/no-headers", 0)]
    [InlineData("/stuck-body", 10)]
    public void The_time_out_abandons_an_exchange_that_stops(string path, long bytesBeforeStall)
    {
        var request = Run(new WebRequest(server.Url(path), HttpMethod.Get) { Timeout = TimeSpan.FromMilliseconds(400) });

        Assert.Equal(WebRequestResult.TimedOut, request.Result);
        Assert.True(request.IsNetworkError);
        Assert.Equal("Request timeout", request.Error);
        Assert.Equal(bytesBeforeStall, request.DownloadedBytes);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void The_whole_exchange_limit_is_a_setting_and_each_host_starts_at_sixty_seconds()
    {
        // A static setting that applies to requests which set no limit of their own. Restart puts
        // it back to 60 s, so a change does not leak into the next host.
        WebRequest.DefaultTimeout = TimeSpan.FromMilliseconds(300);

        var request = Run(WebRequest.Get(server.Url("/no-headers")));

        Assert.Equal(WebRequestResult.TimedOut, request.Result);
        Restart();
        Assert.Equal(TimeSpan.FromSeconds(60), WebRequest.Get(server.Url("/payload")).Timeout);
    }

    /// <summary>
    /// The count rises within Send, without waiting for a frame, and falls in the frame that
    /// finishes the request. With one stalled and one quick exchange it goes 1, 2, then 1.
    /// </summary>
    [Fact]
    public void An_exchange_counts_as_in_flight_from_its_send_to_the_frame_it_ends_and_a_new_host_starts_at_none()
    {
        var stalled = WebRequest.Get(server.Url("/no-headers"));
        stalled.Send();
        Assert.Equal(1, NetworkActivity.InFlight);
        var quick = WebRequest.Get(server.Url("/payload"));
        quick.Send();
        Assert.Equal(2, NetworkActivity.InFlight);

        Assert.True(Host.RunUntil(() => quick.IsDone, Patience));
        Assert.Equal(1, NetworkActivity.InFlight);
        WebRequest.Get("not an address").Send(); // refused before any exchange
        Assert.Equal(1, NetworkActivity.InFlight);

        // The stalled request has not been ended by the test at this point, so the 0 comes from
        // the new host and not from its completion.
        Restart();
        Assert.Equal(0, NetworkActivity.InFlight);
        stalled.Abort();
    }

    /// <summary>
    /// The three frames show that the request really hangs. Ticking goes on after Abort because the
    /// aborted state may only appear in a later frame.
    /// </summary>
    [Fact]
    public void Abort_ends_a_stalled_exchange_as_aborted()
    {
        var request = WebRequest.Get(server.Url("/no-headers"));
        request.Send();
        Host.RunFrames(3);
        Assert.False(request.IsDone);

        request.Abort();

        Assert.True(Host.RunUntil(() => request.IsDone, Patience));
        Assert.Equal(WebRequestResult.Aborted, request.Result);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void A_post_sends_its_body_content_type_and_headers()
    {
        var body = Encoding.UTF8.GetBytes("{\"device\":\"d-1\"}");
        var request = WebRequest.Post(server.Url("/echo"), body, "application/json");
        request.SetRequestHeader("X-Token", "t-42");

        Run(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(body, request.Bytes);
        Assert.Equal("POST", request.GetResponseHeader("X-Method"));
        Assert.Equal("application/json", request.GetResponseHeader("X-Content-Type"));
        Assert.Equal("t-42", request.GetResponseHeader("X-Token"));
        // Headers are fixed once a request has been sent; a late one throws instead of being
        // ignored.
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
    }

    [Theory]
    [InlineData("/halves", true)]
    [InlineData("/halves-unannounced", false)]
    public void Progress_rises_with_the_bytes_and_reaches_one_at_the_end(string path, bool announced)
    {
        var request = WebRequest.Get(server.Url(path));
        request.Send();

        // Half of the body, 1500 bytes, has arrived and the server now waits for the release, so
        // progress can be read without racing the second half.
        Assert.True(SpinWait.SpinUntil(() => request.DownloadedBytes == Payload.Length / 2, Patience));
        var halfWay = request.Progress;
        release.SetResult();
        Assert.True(Host.RunUntil(() => request.IsDone, Patience));

        // With a known length the value is exact: 1500 of 3000 is 0.5. Without one it can only be
        // an estimate, so the test asks for something strictly between 0 and 1.
        if (announced) Assert.Equal(0.5f, halfWay, 3);
        else Assert.InRange(halfWay, 0.001f, 0.999f);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(Payload, request.Bytes);
    }

    /// <summary>
    /// Sends the request, so it must be given one that was not sent before, and ticks the host
    /// until it is done. The result is left for the caller to check, as many tests expect a
    /// failure.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        request.Send();
        Assert.True(Host.RunUntil(() => request.IsDone, Patience), $"{request.Url} did not finish");
        return request;
    }

    private async Task WriteInHalves(HttpContext context, bool announceLength)
    {
        if (announceLength) context.Response.ContentLength = Payload.Length;
        else context.Features.Get<IHttpResponseBodyFeature>()!.DisableBuffering();
        await context.Response.Body.WriteAsync(Payload.AsMemory(0, Payload.Length / 2));
        await context.Response.Body.FlushAsync();
        await release.Task;
        await context.Response.Body.WriteAsync(Payload.AsMemory(Payload.Length / 2));
    }

    /// <summary>
    /// The length is set before the first write, as headers leave with it; the test that reads
    /// content-length relies on this.
    /// </summary>
    private static async Task Write(HttpContext context, byte[] bytes)
    {
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes);
    }

    private static byte[] Gzip(byte[] bytes)
    {
        using var output = new MemoryStream();
        // The inner block closes the compressor before the bytes are taken, because its last block
        // and trailer are written only on disposal. ToArray still works on the memory stream that
        // this closes.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal)) gzip.Write(bytes);
        return output.ToArray();
    }
}
