using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace ApiServer.Tests;

/// <summary>The development API server in process on a free loopback port, over a data folder that outlives restarts.</summary>
internal sealed class ApiServerProcess : IAsyncDisposable
{
    private readonly string dataDirectory;
    private readonly bool ownsFolder;
    private WebApplication app = null!;

    public ApiServerProcess(string? dataDirectory = null)
    {
        ownsFolder = dataDirectory == null;
        this.dataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("api-server-").FullName;
        Start();
    }

    /// <summary>"127.0.0.1:PORT", the client configuration's host name.</summary>
    public string HostName { get; private set; } = "";

    public ApiStore Store => new(dataDirectory, 1000);

    public string DataDirectory => dataDirectory;

    /// <summary>Stops the server and starts a new one on the same port and data folder.</summary>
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
        if (ownsFolder) Directory.Delete(dataDirectory, recursive: true);
    }

    private void Start(int port = 0)
    {
        app = ApiApplication.Build(new ApiServerOptions
        {
            DataDirectory = dataDirectory,
            Port = port,
            InitialSharedKey = ClientHarness.InitialKey,
            PasswordIterations = 1000,
        });
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        HostName = new Uri(address).Authority;
    }
}
