/*
 * Runs ApiCheck against a real development server in three situations: reachable, not started, and
 * started with a different initial key. Each case copies the shipped content, points the copied
 * network configuration at the chosen port, runs the check through a GameHost, and then examines
 * the printed lines and the exit code. Server data, client data and content all live under one
 * temporary root that Dispose removes.
 */
using System.Text.Json.Nodes;
using ApiServer;
using Engine;
using Engine.Testing;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Nimbo.Network;

namespace Zandor.Desktop.Tests;

/// <summary>--api-check against the development server, with the shipped configuration pointed at its port.</summary>
public sealed class ApiCheckTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("api-check-").FullName;

    [Theory]
    [InlineData("running")]
    [InlineData("not running")]
    [InlineData("another key")]
    public async Task EachCommandGetsOneLineAndTheExitCodeSaysWhetherAllSucceeded(string server)
    {
        var configPath = Path.Combine(AppContext.BaseDirectory, "content", "Resources", NetworkConfig.ConfigName + ".json");
        var config = JsonNode.Parse(File.ReadAllText(configPath))!;
        // Taken from the shipped configuration, so client and server agree unless the case
        // deliberately gives the server another key.
        var key = config["settingList"]![0]!["initialSharedKey"]!.GetValue<string>();
        await using var app = ApiApplication.Build(new ApiServerOptions
        {
            DataDirectory = Path.Combine(root, "server"),
            Port = 0,
            InitialSharedKey = server == "another key" ? "a-key-this-client-does-not-know-0123456789" : key,
            PasswordIterations = 1000,
        });
        // Used as it is when the server stays down. Otherwise the server picks its own port,
        // because it was built with port 0, and that number is known only after StartAsync.
        var port = LoopbackPort.Free();
        if (server != "not running")
        {
            await app.StartAsync();
            port = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;
        }
        config["settingList"]![0]!["hostName"] = $"127.0.0.1:{port}";
        // Keeps the timeout short for requests that get no answer.
        config["timeoutSeconds"] = 2;
        var content = Path.Combine(root, "content");
        TestFolders.Copy(Path.Combine(AppContext.BaseDirectory, "content"), content);
        // Must come after the copy, which brings the unedited configuration along.
        File.WriteAllText(Path.Combine(content, "Resources", NetworkConfig.ConfigName + ".json"), config.ToJsonString());
        using var output = new StringWriter();

        int code;
        using (var host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(root, "data"), ContentDirectory = content, EchoLog = false }))
            code = ApiCheck.Run(host, output);
        if (server != "not running") await app.StopAsync();

        var lines = ProgramRun.Lines(output.ToString());
        // Cuts each line after its colon and space, so "api gate/open: ok in 5 ms" is compared as
        // "api gate/open: ". Only three lines are taken because a hint may follow.
        Assert.Equal(["api gate/open: ", "api user/entry: ", "api user/login: "], lines.Take(3).Select(l => l[..(l.IndexOf(':') + 2)]));
        Assert.Equal(server == "running" ? 0 : 1, code);
        switch (server)
        {
            case "running":
                Assert.All(lines, l => Assert.Matches(@": ok in \d+ ms$", l));
                break;
            case "not running":
                // The fourth line is the hint and has another form, so it is checked separately.
                Assert.All(lines.Take(3), l => Assert.Matches(@": failed in \d+ ms: Critical Unknown \(id 13\) "".+""$", l));
                Assert.Equal($"hint: is the development API server running at http://127.0.0.1:{port}/? Start it with: dotnet run --project tools/ApiServer -- --data-dir /tmp/api-server --port {port}", lines[3]);
                break;
            default:
                // the server's refusal is sealed with its own key, so this client cannot read it: the line says why
                Assert.All(lines, l => Assert.Matches(@": failed in \d+ ms: Critical InvalidResponseHash \(id 8\) \(.*another initial shared key.*NIMBO_API_INITIAL_KEY.*\)$", l));
                break;
        }
        Assert.Equal(server == "not running" ? 4 : 3, lines.Length);
        // Whatever the outcome, the client's own key must not appear in the output.
        Assert.DoesNotContain(key, output.ToString());
    }

    /// <summary>
    /// A null parse result falls to (false, false), so a rejected command line fails the comparison
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void TheOptionImpliesHeadless() =>
        Assert.Equal((true, true), CommandLine.Parse(["--api-check"], out _) is { } o ? (o.ApiCheck, o.Headless) : (false, false));

    public void Dispose() => Directory.Delete(root, recursive: true);
}
