using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace ContentServer;

/// <summary>
/// Serves the files of one folder over HTTP on Kestrel, byte for byte (any file type, as
/// application/octet-stream when the extension says nothing), GET and HEAD only. The file provider
/// keeps every request inside the folder: ".." and rooted paths find nothing, nor do symbolic links
/// that lead out of it. Every request is logged, failures included.
/// </summary>
public sealed class StaticContentServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private StaticContentServer(WebApplication app) => this.app = app;

    /// <summary>The address it listens on, such as "http://127.0.0.1:8080".</summary>
    public string Address => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    /// <summary>
    /// Starts serving <paramref name="folder"/> at <paramref name="url"/> (port 0 picks a free one); each request is written to <paramref name="log"/>.
    /// An address <see cref="ListenAddress"/> refuses is an <see cref="ArgumentException"/>.
    /// </summary>
    public static async Task<StaticContentServer> StartAsync(string folder, string url, TextWriter? log = null)
    {
        if (ListenAddress.Problem(url) is { } problem) throw new ArgumentException(problem, nameof(url));
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"There is no folder {root} to serve.");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(url);
        var app = builder.Build();
        app.Use(async (context, next) =>
        {
            try { await next(context); }
            catch (Exception e) when (!context.Response.HasStarted)
            {
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                log?.WriteLine($"{context.Request.Method} {context.Request.Path} failed: {e.Message}");
            }
            log?.WriteLine($"{context.Request.Method} {context.Request.Path} {context.Response.StatusCode}");
        });
        var files = new InsideFolderFileProvider(root);
        app.Lifetime.ApplicationStopped.Register(files.Dispose);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
        });
        await app.StartAsync();
        return new StaticContentServer(app);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
