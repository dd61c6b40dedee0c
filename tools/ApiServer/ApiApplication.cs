using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Nimbo.Network;

namespace ApiServer;

/// <summary>
/// The development API server: Kestrel on loopback with the endpoints "gate/open", "user/entry"
/// and "user/login". Every answer is HTTP 200 with the result header and a decodable body; a
/// request with an unknown session is answered under the initial key with a shared-key reset.
/// </summary>
public static class ApiApplication
{
    private const int MaxRequestBytes = 1 << 20;

    public static WebApplication Build(ApiServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.InitialSharedKey.Length < RequestEncoder.AesKeyLength)
            throw new ArgumentException($"The initial shared key needs at least {RequestEncoder.AesKeyLength} characters.", nameof(options));
        var store = new ApiStore(options.DataDirectory, options.PasswordIterations);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{options.Port.ToString(CultureInfo.InvariantCulture)}");
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = MaxRequestBytes);
        var app = builder.Build();
        var endpoints = new ApiEndpoints(store, options.InitialSharedKey);
        foreach (var (path, handler) in new (string, Func<JsonObject, HttpContext, JsonObject>)[]
                 {
                     ("gate/open", endpoints.GateOpen),
                     ("user/entry", endpoints.UserEntry),
                     ("user/login", endpoints.UserLogin),
                 })
        {
            // the route matches with and without the client's closing "/"
            app.MapPost("/" + path, context => endpoints.Serve(context, handler));
        }
        return app;
    }
}
