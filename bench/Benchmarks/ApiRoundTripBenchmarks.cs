/*
 * Runs a real development server and a game host in one process and measures commands sent between
 * them. Setup starts the server on a free port, writes a client configuration pointing at it, and
 * enters a user before any login is timed. Run turns the callback-driven request into a blocking
 * call by ticking the host. The second benchmark needs no server: it encodes a command and
 * evaluates an answer sealed once in Setup.
 */
using System.Text.Json.Nodes;
using ApiServer;
using BenchmarkDotNet.Attributes;
using Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Nimbo.Network;

namespace Benchmarks;

/// <summary>
/// A user/login round trip through the network manager against the development server on
/// loopback (its PBKDF2 check included), and the client's own work per command without the
/// network: encoding a request and evaluating a sealed answer.
/// </summary>
[MemoryDiagnoser]
public class ApiRoundTripBenchmarks
{
    private const string InitialKey = "bench-initial-key-0123456789abcdefghij";

    private string root = null!;
    private WebApplication server = null!;
    private GameHost host = null!;
    private IHttpData answer = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("api-bench-").FullName;
        // the request lines would land in the measured output
        server = ApiApplication.Build(new ApiServerOptions { DataDirectory = Path.Combine(root, "server"), Port = 0, InitialSharedKey = InitialKey, RequestLog = TextWriter.Null });
        server.StartAsync().GetAwaiter().GetResult();
        // Port 0 lets the system choose a free port, so the actual address exists only after
        // StartAsync has completed.
        var address = new Uri(server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        var resources = Path.Combine(root, "content", "Resources");
        Directory.CreateDirectory(resources);
        // The copies come before the network configuration is written: File.Copy without overwrite
        // throws if the target exists, while WriteAllText replaces a copied file of the same name.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Resources"), "*.json"))
            File.Copy(file, Path.Combine(resources, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(resources, NetworkConfig.ConfigName + ".json"), $$"""
            { "networkType": "VM", "timeoutSeconds": 10, "retryCount": 0,
              "settingList": [ { "networkType": "VM", "protocolType": "Http", "hostName": "{{address.Authority}}", "initialSharedKey": "{{InitialKey}}" } ] }
            """);
        host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(root, "data"), ContentDirectory = Path.Combine(root, "content"), EchoLog = false });
        NetworkManager.OnInitializeLoad();
        if (!Run(new UserEntry())) throw new InvalidOperationException("user/entry failed against the bench server.");
        // Sealed with the request encoder under the shared key; its body and hash are then
        // repackaged below under the names a response uses, with result "0".
        var sealedAnswer = RequestEncoder.BuildStandard<JsonObject>(InitialKey).Encode(new JsonObject
        {
            ["timestamp"] = 1_700_000_000,
            ["message"] = "",
            ["data"] = new JsonObject { ["ep_api"] = "http://127.0.0.1/", ["res_ver"] = "1" },
        });
        answer = new SimpleHttpData(sealedAnswer.GetBody(),
            new() { [NetworkResponse.ResultKey] = "0", [NetworkResponse.HashKey] = sealedAnswer.GetHeaders()[HttpData.HashHeader] }, null);
    }

    [Benchmark]
    public bool LoginRoundTrip() => Run(new UserLogin());

    /// <summary>
    /// Returning the exception keeps the evaluation's result in use and shows whether the answer
    /// was accepted.
    /// </summary>
    [Benchmark]
    public NetworkException? ClientWorkPerCommand()
    {
        var manager = NetworkManager.Instance!;
        var command = new GateOpen();
        var request = new NetworkRequest(command, RequestEncoder.BuildStandard<CommandBase.RequestBodyBase>(InitialKey));
        // Reads the encoded body without sending it, so building the request counts although no
        // network is involved.
        _ = request.Body;
        return new NetworkResponse(answer, null, command, manager.NetworkResponseDecoder).Exception;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The client goes first, then the server, and the directory last, since both were given
        // folders beneath it.
        host.Dispose();
        server.StopAsync().GetAwaiter().GetResult();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Sends one command and ticks until a callback reports its end. Success sets both flags, an
    /// error only the first, so the return value tells them apart. The callbacks are attached
    /// before the request, so an immediate outcome is not missed.
    /// </summary>
    private bool Run(CommandBase command)
    {
        var ended = false;
        var succeeded = false;
        command.SucceededEvent = () => ended = succeeded = true;
        command.ErrorEvent = _ => ended = true;
        NetworkManager.Request(command);
        while (!ended) host.Tick();
        return succeeded;
    }
}
