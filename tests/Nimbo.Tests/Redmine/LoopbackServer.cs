/*
 * Runs a Kestrel web application inside the test process. StartAsync is the way to obtain one: it
 * maps the two routes, starts listening, then reads the ports it was given into HttpHost and
 * HttpsHost. The listing handler records each request in Requests on a server thread, and tests
 * read that list after their call has returned. DisposeAsync stops the application and frees it.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Nimbo.Tests.Redmine;

/// <summary>
/// A small server of our own on loopback, over http and over https with a self-signed certificate:
/// "/issues.json" answers a one-issue listing and remembers how it was asked, "/silent" never answers.
/// </summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>
    /// The total equals the single issue listed, so a client that reads page by page is done after
    /// one request.
    /// </summary>
    public const string ListingJson = """{"issues":[{"id":7,"subject":"Only issue"}],"total_count":1,"offset":0,"limit":100}""";

    private readonly WebApplication app;

    private LoopbackServer(WebApplication app) => this.app = app;

    public string HttpHost { get; private set; } = "";

    public string HttpsHost { get; private set; } = "";

    /// <summary>The key header and the query of each listing request, in order.</summary>
    public List<(string? Key, string Query)> Requests { get; } = [];

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        var certificate = SelfSignedCertificate();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Port 0 lets the system pick a free port, so servers running side by side do not
            // collide.
            kestrel.Listen(IPAddress.Loopback, 0);
            kestrel.Listen(IPAddress.Loopback, 0, listen => listen.UseHttps(certificate));
        });
        var app = builder.Build();
        // Made before the routes, because the listing handler captures it to record requests.
        var server = new LoopbackServer(app);
        app.MapGet("/issues.json", (HttpContext context) =>
        {
            // Requests can be handled in parallel and a List is not made for that, hence the lock.
            // A missing key header is recorded as null.
            lock (server.Requests) server.Requests.Add((context.Request.Headers["X-Redmine-API-Key"].FirstOrDefault(), context.Request.QueryString.Value ?? ""));
            return Results.Text(ListingJson, "application/json");
        });
        app.MapGet("/silent", async (HttpContext context) =>
        {
            // The wait ends only when the request is aborted; the empty continuation absorbs the
            // cancellation, so the handler ends without an exception.
            await Task.Delay(Timeout.Infinite, context.RequestAborted).ContinueWith(_ => { }, TaskScheduler.Default);
        });
        await app.StartAsync();
        // The ports are known only after the start, so the addresses cannot be read any earlier.
        var addresses = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<IServerAddressesFeature>()!.Addresses;
        // The colon matters: "http" alone would match the https address too, and Single would
        // throw. Authority keeps just host and port.
        server.HttpHost = new Uri(addresses.Single(a => a.StartsWith("http:", StringComparison.Ordinal))).Authority;
        server.HttpsHost = new Uri(addresses.Single(a => a.StartsWith("https:", StringComparison.Ordinal))).Authority;
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private static X509Certificate2 SelfSignedCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // With the loopback address in the certificate its name fits, which leaves the missing
        // trust as the reason to refuse it.
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again yields a certificate with its own private key, usable after
        // the two using variables are disposed.
        return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pfx), null);
    }
}
