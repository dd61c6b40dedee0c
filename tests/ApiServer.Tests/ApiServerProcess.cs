using ApiServer.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace ApiServer.Tests;

/// <summary>
/// The API server in process on a free loopback port, over a data folder (or a PostgreSQL
/// database) that outlives restarts. <paramref name="configure"/> adjusts the options.
/// </summary>
internal sealed class ApiServerProcess : IAsyncDisposable
{
    private readonly bool ownsFolder;
    private readonly Func<ApiServerOptions, ApiServerOptions> configure;
    private WebApplication app = null!;

    public ApiServerProcess(string? dataDirectory = null, string? database = null, Func<ApiServerOptions, ApiServerOptions>? configure = null)
    {
        ownsFolder = dataDirectory == null && database == null;
        DataDirectory = database == null ? dataDirectory ?? Directory.CreateTempSubdirectory("api-server-").FullName : null;
        Database = database;
        this.configure = configure ?? (options => options);
        Start();
    }

    /// <summary>"127.0.0.1:PORT", the client configuration's host name.</summary>
    public string HostName { get; private set; } = "";

    public string? DataDirectory { get; }

    public string? Database { get; }

    /// <summary>Every request line the server logged.</summary>
    public StringWriter RequestLog { get; } = new();

    /// <summary>Every failure of the store the server wrote.</summary>
    public StringWriter ErrorLog { get; } = new();

    public IApiStore Store => app.Services.GetRequiredService<IApiStore>();

    /// <summary>The shared key of a live session, or null.</summary>
    public Task<string?> SharedKeyOf(string sessionId) => Store.SharedKeyOf(sessionId, DateTimeOffset.UtcNow, DateTimeOffset.MinValue);

    /// <summary>Stops the server and starts a new one on the same port and store.</summary>
    public async Task Restart()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Start(new Uri("http://" + HostName).Port);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        if (ownsFolder) Directory.Delete(DataDirectory!, recursive: true);
    }

    private void Start(int port = 0)
    {
        app = ApiApplication.Build(configure(new ApiServerOptions
        {
            DataDirectory = DataDirectory,
            Database = Database,
            Port = port,
            InitialSharedKey = ClientHarness.InitialKey,
            PasswordIterations = 1000,
            RequestLog = TextWriter.Synchronized(RequestLog),
            ErrorLog = TextWriter.Synchronized(ErrorLog),
        }));
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        HostName = new Uri(address).Authority;
    }
}
