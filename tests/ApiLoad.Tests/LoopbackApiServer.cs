using ApiServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace ApiLoad.Tests;

/// <summary>The development API server in process on a free loopback port, under the key the load generator finds, over a folder of its own.</summary>
internal sealed class LoopbackApiServer : IAsyncDisposable
{
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("api-load-").FullName;
    private readonly WebApplication app;

    public LoopbackApiServer()
    {
        app = ApiApplication.Build(new ApiServerOptions
        {
            DataDirectory = dataDirectory,
            Port = 0,
            InitialSharedKey = Program.InitialSharedKey(),
            PasswordIterations = 1000,
            RequestLog = TextWriter.Synchronized(RequestLog),
            ErrorLog = TextWriter.Null,
        });
        app.StartAsync().GetAwaiter().GetResult();
        Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/";
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string Url { get; }

    /// <summary>The server's line per request.</summary>
    public StringWriter RequestLog { get; } = new();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Directory.Delete(dataDirectory, recursive: true);
    }
}
