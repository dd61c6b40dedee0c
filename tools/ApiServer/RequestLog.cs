using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Nimbo.Network;

namespace ApiServer;

/// <summary>
/// One line per request: method, path, HTTP status, result id ("-" for none) and milliseconds.
/// Nothing else of a request is written: no header, no body, no query, so never a key, a
/// password or a session id.
/// </summary>
internal sealed class RequestLog(RequestDelegate next, TextWriter log)
{
    private const int MaxPathLength = 80;

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var result = context.Response.Headers[ResponseDecorder.ResultHeader] is { Count: > 0 } id ? id.ToString() : "-";
            var milliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture);
            await log.WriteLineAsync($"{context.Request.Method} {Printable(context.Request.Path.Value)} {context.Response.StatusCode} {result} {milliseconds} ms");
        }
    }

    /// <summary>The path as one line of bounded length: anything outside printable ASCII becomes "?".</summary>
    private static string Printable(string? path)
    {
        var text = string.IsNullOrEmpty(path) ? "/" : path;
        if (text.Length > MaxPathLength) text = text[..MaxPathLength] + "…";
        return string.Create(text.Length, text, static (span, source) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = source[i] is >= ' ' and <= '~' or '…' ? source[i] : '?';
        });
    }
}
