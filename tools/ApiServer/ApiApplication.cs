using System.Data.Common;
using System.Text.Json.Nodes;
using ApiServer.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Nimbo.Network;

namespace ApiServer;

/// <summary>
/// The API server: Kestrel (on loopback unless told otherwise) with the endpoints "gate/open", "user/entry" and
/// "user/login", and "healthz" for a load balancer. Every answer is HTTP 200 with the result
/// header and a decodable body; a request with an unknown session is answered under the initial
/// key with a shared-key reset. All state is in the store, so instances on one store are alike.
/// </summary>
public static class ApiApplication
{
    private const int MaxRequestBytes = 1 << 20;
    private static readonly TimeSpan HealthTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The server over the store the options name, made or upgraded; <see cref="StoreUnavailableException"/> when it cannot be used.</summary>
    public static WebApplication Build(ApiServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.InitialSharedKey.Length < RequestEncoder.AesKeyLength)
            throw new ArgumentException($"The initial shared key needs at least {RequestEncoder.AesKeyLength} characters.", nameof(options));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(options.MaxInflatedRequestBytes, nameof(options.MaxInflatedRequestBytes));
        var store = OpenStore(options);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(options.ListenAddress, options.Port);
            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
        });
        // made by the container, so the container disposes it with the server
        builder.Services.AddSingleton<IApiStore>(_ => store);
        builder.Services.AddHostedService(services => new StoreSweeper(services.GetRequiredService<IApiStore>(), options));
        var app = builder.Build();
        app.UseMiddleware<RequestLog>(options.RequestLog);
        var listening = new Lazy<Uri>(() => new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/"));
        var endpoints = new ApiEndpoints(app.Services.GetRequiredService<IApiStore>(), options, () => options.PublicAddress ?? listening.Value);
        foreach (var (path, handler) in new (string, Func<ApiEndpoints.Request, Task<JsonObject>>)[]
                 {
                     ("gate/open", endpoints.GateOpen),
                     ("user/entry", endpoints.UserEntry),
                     ("user/login", endpoints.UserLogin),
                 })
        {
            // the route matches with and without the client's closing "/"
            app.MapPost("/" + path, context => endpoints.Serve(context, path, handler));
        }
        app.MapGet("/healthz", context => Health(context, app.Services.GetRequiredService<IApiStore>()));
        return app;
    }

    private static IApiStore OpenStore(ApiServerOptions options)
    {
        if (options.Database != null) return PostgresApiStore.Open(options.Database).GetAwaiter().GetResult();
        if (options.DataDirectory != null) return SqliteApiStore.Open(options.DataDirectory);
        throw new ArgumentException("A data folder or a database is needed.", nameof(options));
    }

    /// <summary>200 when the store answers a trivial query in time, 503 otherwise.</summary>
    private static async Task Health(HttpContext context, IApiStore store)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        timeout.CancelAfter(HealthTimeout);
        string state;
        try
        {
            await store.Ping(timeout.Token);
            state = "ok";
        }
        catch (Exception e) when (e is DbException or OperationCanceledException or TimeoutException)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            state = "the store does not answer";
        }
        context.Response.ContentType = "text/plain";
        await context.Response.WriteAsync(state + "\n");
    }
}
