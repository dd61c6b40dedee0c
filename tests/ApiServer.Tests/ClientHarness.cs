using Engine;
using Engine.Testing;
using R3;
using Nimbo.Network;

namespace ApiServer.Tests;

/// <summary>
/// A headless game host on fresh folders whose content is the shipped content with the network
/// configuration pointed at <paramref name="hostName"/>; the network manager is started as at
/// launch. Collects the engine console's lines.
/// </summary>
internal sealed class ClientHarness : IDisposable
{
    public const string InitialKey = "test-initial-key-0123456789abcdefghij";

    private readonly string root = Directory.CreateTempSubdirectory("api-client-").FullName;
    private readonly GameHostOptions options;
    private readonly string configFile;
    private readonly string configText;

    public ClientHarness(string hostName, float timeoutSeconds = 5, int retryCount = 2, bool isConnectServer = true, string networkType = "VM", int? maxResponseBytes = null)
    {
        var content = Path.Combine(root, "content");
        TestFolders.Copy(Path.Combine(AppContext.BaseDirectory, "content", "Resources"), Path.Combine(content, "Resources"));
        configFile = Path.Combine(content, "Resources", NetworkConfig.ConfigName + ".json");
        configText = $$"""
            {
              "isConnectServer": {{(isConnectServer ? "true" : "false")}},
              "networkType": "{{networkType}}",
              "settingList": [ { "networkType": "VM", "protocolType": "Http", "hostName": "HOST", "initialSharedKey": "{{InitialKey}}" } ],
              "timeoutSeconds": {{timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
              "retryCount": {{retryCount}}{{(maxResponseBytes is { } max ? $", \"maxResponseBytes\": {max}" : "")}}
            }
            """;
        File.WriteAllText(configFile, configText.Replace("HOST", hostName, StringComparison.Ordinal));
        options = new GameHostOptions { DataDirectory = Path.Combine(root, "data"), ContentDirectory = content, EchoLog = false };
        Host = Start();
    }

    public GameHost Host { get; private set; }

    /// <summary>Every line of the engine console, in order.</summary>
    public List<string> Console { get; } = [];

    public NetworkManager Manager => NetworkManager.Instance!;

    /// <summary>Ends this run and starts another on the same folders, as a second launch.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = Start();
    }

    /// <summary>Starts the next run with the configuration pointed at another server.</summary>
    public void RestartAgainst(string hostName)
    {
        File.WriteAllText(configFile, configText.Replace("HOST", hostName, StringComparison.Ordinal));
        Restart();
    }

    /// <summary>Sends <paramref name="command"/> and steps frames until it ends; returns its outcome.</summary>
    public Outcome Run(CommandBase command, double seconds = 10)
    {
        var outcome = new Outcome();
        command.OnRequestAsObservable<CommandBase>().Subscribe(
            _ => outcome.Succeeded = true,
            result =>
            {
                outcome.Ended = true;
                outcome.Exception = result.Exception as NetworkException;
            });
        Host.RunUntil(() => outcome.Ended, TimeSpan.FromSeconds(seconds));
        return outcome;
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private GameHost Start()
    {
        var host = new GameHost(options);
        Debug.Logged += entry =>
        {
            lock (Console) Console.Add(entry.Message);
        };
        NetworkManager.OnInitializeLoad();
        host.Tick();
        return host;
    }

    /// <summary>How a command ended: success, or the exception of its error (null when completed without one).</summary>
    public sealed class Outcome
    {
        public bool Succeeded { get; set; }

        public bool Ended { get; set; }

        public NetworkException? Exception { get; set; }
    }
}
