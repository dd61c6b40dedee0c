/*
 * Exercises the static NetworkLog. Start opens a log under a name, Add, Format and Error write
 * into the one opened last, and GetLog, LogIndexes, Output and WriteLogsToFile read back what was
 * kept. The logs are shared static state, so each test opens a ConfiguredHost first, and exact
 * checks such as the two entries in LogIndexes hold only when the logs start out empty. The tests
 * also cover masking of secrets, writing to a file, and the debug mode without which nothing is
 * kept.
 */
using Nimbo.Network;

namespace Nimbo.Tests.Network;

public class NetworkLogTests
{
    [Fact]
    public void EachExecutionGetsItsOwnLogAndALookupByNameFindsTheFirst()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        NetworkLog.Start("user/login");
        NetworkLog.Add("first run");
        NetworkLog.AddLine();
        // A second Start with the same name opens a new log instead of continuing the first, so
        // the lines below must not show up in the lookup by name.
        NetworkLog.Start("user/login");
        NetworkLog.Format("{0} run", "second");
        NetworkLog.Error("Timeout");

        Assert.Equal(["user/login", "user/login"], NetworkLog.LogIndexes);
        // Lines are joined by a newline with none at the end, and AddLine contributes a rule of 57
        // dashes. A name that was never started gives an empty string, not null.
        Assert.Equal("first run\n" + new string('-', 57), NetworkLog.GetLog("user/login"));
        Assert.Equal("", NetworkLog.GetLog("gate/open"));
        Assert.Contains("second run\n<color=red>Timeout</color>\n", NetworkLog.Output);
        Assert.DoesNotContain(NimboDebug.ShownLogs, log => log.LogName == "user/login");
    }

    [Fact]
    public void AfterClearNothingIsKeptUntilTheNextStart()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        NetworkLog.Start("gate/open");
        NetworkLog.Clear();
        // With no current log, Add and Error drop their text without throwing, and the dropped
        // text does not come back after the next Start.
        NetworkLog.Add("lost");
        NetworkLog.Error("lost too");

        Assert.Empty(NetworkLog.LogIndexes);
        Assert.Equal("", NetworkLog.Output);

        NetworkLog.Start("gate/open");
        NetworkLog.Add("kept");
        Assert.Equal("kept", NetworkLog.GetLog("gate/open"));
    }

    [Fact]
    public void KeysAndSessionIdsOfTheActivityAndRegisteredSecretsAreMaskedInEveryLine()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        var activity = new NetworkActivity(Wire.SharedKey);
        // Update replaces the activity's key, yet the first key must still be masked below: both
        // the old and the new key count as secrets, as does the session id.
        activity.Update("a-key-handed-out-by-the-server-00", "session-42", 1);
        NetworkLog.AddSecret("secret-password");
        NetworkLog.Start("user/login");

        NetworkLog.Add($"key {Wire.SharedKey}");
        // The secret arrives as a format argument here, so masking has to act on the finished text
        // and not just on the format string.
        NetworkLog.Format("{0}: {1}", "sid", "session-42");
        NetworkLog.Error("pwd secret-password, key a-key-handed-out-by-the-server-00");

        var text = NetworkLog.Output;
        foreach (var secret in new[] { Wire.SharedKey, "session-42", "secret-password", "a-key-handed-out-by-the-server-00" })
            Assert.DoesNotContain(secret, text);
        Assert.Contains($"sid: {NetworkLog.Mask}", text);
    }

    [Fact]
    public void TheLogsAreWrittenToAFileInPlaceOfItOrAfterWhatItHolds()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        NetworkLog.AddSecret("secret-password");
        NetworkLog.Start("gate/open");
        NetworkLog.Add("pwd secret-password");
        NetworkLog.Start("user/login");
        NetworkLog.Error("Timeout");
        // Nothing here creates the logs folder, so writing has to cope with a directory the test
        // did not make.
        var path = Path.Combine(host.Root, "logs", "network.txt");

        NetworkLog.WriteLogsToFile(path, isAdditive: false);
        var first = File.ReadAllText(path);
        NetworkLog.WriteLogsToFile(path, isAdditive: true);
        var added = File.ReadAllText(path);
        NetworkLog.WriteLogsToFile(path, isAdditive: false);

        Assert.Equal(NetworkLog.Output, first);
        Assert.Contains($"pwd {NetworkLog.Mask}", first);
        // Appending the same logs to a file that already holds them gives the text exactly twice,
        // with no separator in between. The third write then brings the file back to a single
        // copy.
        Assert.Equal(first + first, added);
        Assert.Equal(first, File.ReadAllText(path));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AFileThatCannotBeWrittenIsSaidOnTheConsoleAndNothingIsThrown()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config());
        NetworkLog.Start("gate/open");
        // An ordinary file stands where the target path needs a directory, which makes the write
        // fail on any platform.
        var file = Path.Combine(host.Root, "a-file");
        File.WriteAllText(file, "");

        NetworkLog.WriteLogsToFile(Path.Combine(file, "network.txt"), isAdditive: true);

        Assert.Contains(host.Errors, line => line.StartsWith($"The network logs could not be written to {Path.Combine(file, "network.txt")}", StringComparison.Ordinal));
    }

    [Fact]
    public void OutsideDebugModeNothingIsKept()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: false));
        NetworkLog.Start("gate/open");
        NetworkLog.Add("line");
        // Creating the exception would add an error line in debug mode, so this covers the
        // indirect way into the log as well as Add.
        _ = new NetworkException(ClientErrorType.Timeout);

        Assert.Equal("", NetworkLog.GetLog("gate/open"));
    }
}
