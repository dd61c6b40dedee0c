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
    [InlineData(true)]
    [InlineData(false)]
    public async Task EachCommandGetsOneLineAndTheExitCodeSaysWhetherAllSucceeded(bool serverRunning)
    {
        var configPath = Path.Combine(AppContext.BaseDirectory, "content", "Resources", NetworkConfig.ConfigName + ".json");
        var config = JsonNode.Parse(File.ReadAllText(configPath))!;
        var key = config["settingList"]![0]!["initialSharedKey"]!.GetValue<string>();
        await using var server = ApiApplication.Build(new ApiServerOptions
        {
            DataDirectory = Path.Combine(root, "server"),
            Port = 0,
            InitialSharedKey = key,
            PasswordIterations = 1000,
        });
        var port = LoopbackPort.Free();
        if (serverRunning)
        {
            await server.StartAsync();
            port = new Uri(server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;
        }
        config["settingList"]![0]!["hostName"] = $"127.0.0.1:{port}";
        config["timeoutSeconds"] = 2;
        var content = Path.Combine(root, "content");
        TestFolders.Copy(Path.Combine(AppContext.BaseDirectory, "content"), content);
        File.WriteAllText(Path.Combine(content, "Resources", NetworkConfig.ConfigName + ".json"), config.ToJsonString());
        using var output = new StringWriter();

        int code;
        using (var host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(root, "data"), ContentDirectory = content, EchoLog = false }))
            code = ApiCheck.Run(host, output);
        if (serverRunning) await server.StopAsync();

        var lines = ProgramRun.Lines(output.ToString());
        Assert.Equal(["api gate/open: ", "api user/entry: ", "api user/login: "], lines.Select(l => l[..(l.IndexOf(':') + 2)]));
        if (serverRunning)
        {
            Assert.Equal(0, code);
            Assert.All(lines, l => Assert.Matches(@": ok in \d+ ms$", l));
        }
        else
        {
            Assert.Equal(1, code);
            Assert.All(lines, l => Assert.Matches(@": failed in \d+ ms: Critical Unknown \(id 13\) "".+""$", l));
        }
        Assert.DoesNotContain(key, output.ToString());
    }

    [Fact]
    public void TheOptionImpliesHeadless() =>
        Assert.Equal((true, true), CommandLine.Parse(["--api-check"], out _) is { } o ? (o.ApiCheck, o.Headless) : (false, false));

    public void Dispose() => Directory.Delete(root, recursive: true);
}
