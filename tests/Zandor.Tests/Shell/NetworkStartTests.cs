/*
 * Checks that the network identity is made early in the boot and kept across runs, and that a gate
 * answer reaches GameModel. The first test boots twice on the same data and reads the console for
 * order; the second decodes a response in memory, without a network.
 */
using Nimbo.Network;

namespace Zandor.Tests.Shell;

public class NetworkStartTests
{
    [Fact]
    public void TheNetworkIdentityIsMadeRightAfterTheBootSceneLoadsAndALaterRunLoadsTheSameOne()
    {
        using var shell = new ShellHost();
        shell.Boot();
        Assert.True(shell.RunUntil(() => shell.Loaded(nameof(SceneName.MainGame))));
        var device = NetworkManager.SaveData!.UUID;

        shell.Restart();
        shell.Boot();
        Assert.True(shell.RunUntil(() => shell.Loaded(nameof(SceneName.MainGame))));

        Assert.Equal(device, NetworkManager.SaveData!.UUID);
        // The same id alone could be left over in memory; this line shows that the second run
        // loaded it.
        Assert.Contains($"Network identity loaded: device {device}", shell.Console);
        // the identity comes before the boot component's start, which makes the game manager and its progress record
        var identity = shell.Console.FindIndex(line => line.StartsWith("Network identity", StringComparison.Ordinal));
        var progress = shell.Console.FindIndex(line => line.StartsWith("Progress record", StringComparison.Ordinal));
        // A missing identity line gives -1 and a missing progress line makes the upper bound -2,
        // so either absence fails too.
        Assert.InRange(identity, 0, progress - 1);
    }

    [Fact]
    public void AGateAnswerGivesTheGameItsResourceAndWebViewAddressesAndResourceVersion()
    {
        var gate = new GateOpen();
        var json = """{"timestamp":1,"message":"","data":{"ep_res":"https://res/","ep_webview":"https://web/","res_ver":"7","ep_api":"https://api/"}}"""u8.ToArray();
        gate.SetResponseBody(new JsonDecoder().Decode(new SimpleHttpData(json, [], null)));

        GameModel.SetServerData(gate.ResponseData!);

        Assert.Equal(("https://res/", "https://web/", "7"), (GameModel.ResourceServerAddress, GameModel.WebviewServerAddress, GameModel.ResourceVersion));
    }
}
