/*
 * Presses the network sample's buttons against a real API server, a port without a server, and a
 * server that accepts requests but does not answer, and checks what the screen then says. Each
 * test first decides on a port, has Content write a copy of the game content that points at it,
 * and opens the sample on that copy. Press taps a button and runs frames until the director counts
 * one more outcome, so a test can read the status straight afterwards.
 */
using System.Text.Json.Nodes;
using ApiServer;
using Engine;
using Engine.Testing;
using Engine.UI;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Nimbo.Network;
using Zandor.Samples.Network;

namespace Zandor.Tests.Samples;

/// <summary>The network sample against the development API server on a loopback port, and against no server or one that never answers.</summary>
public sealed class NetworkSampleTests : IDisposable
{
    /// <summary>
    /// Each test case has its own temporary folder for the server's data and the copied content;
    /// Dispose removes it when the driver and server have closed.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("network-sample-").FullName;
    private readonly string sharedKey;

    /// <summary>
    /// The key comes from the shipped configuration, so the server started here and the client
    /// under test hold the same one.
    /// </summary>
    public NetworkSampleTests() => sharedKey = ShippedConfig()["settingList"]![0]!["initialSharedKey"]!.GetValue<string>();

    [Fact]
    public async Task Gate_entry_and_login_succeed_with_the_activity_shown_the_log_masked_and_the_two_last_answers_diffed()
    {
        await using var server = ApiApplication.Build(new ApiServerOptions
        {
            DataDirectory = Path.Combine(root, "server"),
            Port = 0,
            InitialSharedKey = sharedKey,
            PasswordIterations = 1000,
        });
        await server.StartAsync();
        // Port 0 lets the system pick a free port, so the real number is known only once the
        // server has started.
        var port = new Uri(server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()).Port;
        using var driver = new SampleDriver(Content(port, timeoutSeconds: 5));
        driver.Open(NetworkSample.Name);
        var director = Director();
        Assert.Contains($"127.0.0.1:{port}", director.server.Value);

        foreach (var (button, api) in new[] { (director.gateButton, "gate/open"), (director.entryButton, "user/entry"), (director.loginButton, "user/login") })
        {
            var sawActivity = Press(driver, button, director);
            Assert.Equal($"{api}: ok", director.status.Value);
            Assert.True(sawActivity, $"no activity shown during {api}");
            Assert.False(director.activity.IsShowing);
            Assert.Contains(api, director.log.Value);
        }

        Assert.Equal(3, director.Answers.Count);
        driver.Tap(director.diffButton);
        Assert.Contains("<color=", director.diff.Value);
        Assert.NotEqual(NetworkSampleDirector.NeedTwoAnswersMessage, director.diff.Value);
        // Collected after the login, when the password, the session's key and its id have been
        // set. None of them may appear in the log or in the diff.
        var secrets = new[] { sharedKey, NetworkManager.SaveData!.Password, NetworkManager.Instance!.Activity.SharedKey, NetworkManager.Instance.Activity.SessionId! };
        Assert.All(secrets, secret =>
        {
            Assert.False(string.IsNullOrEmpty(secret));
            Assert.DoesNotContain(secret, director.log.Value);
            Assert.DoesNotContain(secret, director.diff.Value);
        });
        // Finding the mask shows that such values were logged in hidden form and not just left
        // out.
        Assert.Contains(NetworkLog.Mask, director.log.Value);
        await server.StopAsync();
    }

    [Fact]
    public void With_no_server_running_a_command_says_the_server_cannot_be_reached_and_the_diff_asks_for_two_answers()
    {
        using var driver = new SampleDriver(Content(LoopbackPort.Free(), timeoutSeconds: 2));
        driver.Open(NetworkSample.Name);
        var director = Director();

        Press(driver, director.gateButton, director);

        Assert.StartsWith("gate/open: cannot reach http", director.status.Value, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("Is the development API server running?", director.status.Value);
        driver.Tap(director.diffButton);
        // The failed command left no answer to compare, so the diff button can only give its
        // message.
        Assert.Equal(NetworkSampleDirector.NeedTwoAnswersMessage, director.diff.Value);
    }

    [Fact]
    public void A_critical_failure_a_handler_turns_into_an_interruption_still_ends_the_command_on_screen()
    {
        using var driver = new SampleDriver(Content(LoopbackPort.Free(), timeoutSeconds: 2));
        driver.Open(NetworkSample.Name);
        var director = Director();
        // The handler does nothing but call the interruption callback, which ends the command by
        // another route than an ordinary error; the outcome must still be counted, or Press would
        // run out of time.
        ErrorHandlerDelegate interrupt = static (_, _, _, interruptEvent) => interruptEvent();
        NetworkErrorHandler.CriticalHandler += interrupt;
        try
        {
            Press(driver, director.gateButton, director);
        }
        finally
        {
            // The handler list is static and outlives the test, so the handler is taken off even
            // when the press fails.
            NetworkErrorHandler.CriticalHandler -= interrupt;
        }

        Assert.Equal("gate/open: stopped by a critical failure; the session was logged out.", director.status.Value);
        Assert.False(director.activity.IsShowing);
    }

    [Fact]
    public async Task A_server_that_never_answers_is_told_as_a_time_out()
    {
        await using var stalled = new LoopbackServer();
        stalled.Map("/{**path}", async context =>
        {
            // The request hangs until the client gives up or the server stops. Without the second
            // token, an open request could hold up the server's shutdown.
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stalled.Stopping);
            // The continuation swallows the cancellation, so the handler returns normally and does
            // not throw.
            await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(static _ => { }, TaskScheduler.Default);
        });
        stalled.Start();
        using var driver = new SampleDriver(Content(new Uri(stalled.Url("/")).Port, timeoutSeconds: 1));
        driver.Open(NetworkSample.Name);
        var director = Director();

        Press(driver, director.gateButton, director);

        Assert.Contains("timed out", director.status.Value);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static NetworkSampleDirector Director() => SampleDriver.Find<NetworkSampleDirector>("Network Sample Director");

    /// <summary>Taps the button and runs until the command has its outcome; whether the activity indicator showed on the way.</summary>
    private static bool Press(SampleDriver driver, Button button, NetworkSampleDirector director)
    {
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, button.RectTransform.ScreenRect.Center));
        var sawActivity = false;
        // Noted before any frame runs, so that only an outcome of this tap ends the wait.
        var before = director.Outcomes;
        var ended = driver.Host.RunUntil(() =>
        {
            // Sampled at each check, because the indicator is hidden again by the time the command
            // ends.
            sawActivity |= director.activity.IsShowing;
            return director.Outcomes > before;
        }, TimeSpan.FromSeconds(30));
        Assert.True(ended, $"no outcome: {director.status.Value}");
        // Lets the click guard run out, so that a tap which follows at once is not ignored.
        driver.Host.RunFrames(BasePopup.ClickGuardFrames + 2);
        return sawActivity;
    }

    /// <summary>
    /// Parses the file anew on each call, so the changes made in Content stay in its own copy.
    /// </summary>
    private static JsonNode ShippedConfig() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", NetworkConfig.ConfigName + ".json")))!;

    /// <summary>A copy of the shipped content whose network configuration points at <paramref name="port"/> on loopback.</summary>
    private string Content(int port, int timeoutSeconds)
    {
        var config = ShippedConfig();
        config["settingList"]![0]!["hostName"] = $"127.0.0.1:{port}";
        config["timeoutSeconds"] = timeoutSeconds;
        var content = Path.Combine(root, "content");
        // The copy comes first, because it would otherwise overwrite the changed configuration
        // with the shipped one.
        TestFolders.Copy(Path.Combine(AppContext.BaseDirectory, "content"), content, overwrite: true);
        File.WriteAllText(Path.Combine(content, "Resources", NetworkConfig.ConfigName + ".json"), config.ToJsonString());
        return content;
    }
}
