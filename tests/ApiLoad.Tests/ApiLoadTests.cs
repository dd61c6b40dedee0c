/*
 * Runs the load generator in-process through Program.Run and judges it by exit code, standard
 * output and standard error. Two tests start loopback servers and send them real requests for a
 * second or two; the others need no server. The Run helper captures both streams, and LoadLine
 * picks the counts out of the summary line. Expected exit codes are 0 for success, 1 for failed
 * requests or an unreadable credentials file, and 2 for a bad command line.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace ApiLoad.Tests;

/// <summary>The load generator against real development servers on loopback, run as its command line runs it.</summary>
public partial class ApiLoadTests
{
    /// <summary>
    /// Empty lines are dropped from the output, so Assert.Single on it means exactly one line with
    /// text; the error text stays whole for checks of its line ends.
    /// </summary>
    private static async Task<(int Exit, string[] Output, string Error)> Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var exit = await Program.Run(args, output, error, errorIsTerminal: false, CancellationToken.None);
        return (exit, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    /// <summary>
    /// Groups 1 to 3 are devices, requests and errors. Rate and latencies vary with timing, so only
    /// their form, one decimal as in 6.0, is checked.
    /// </summary>
    [GeneratedRegex(@"^load: devices=(\d+) requests=(\d+) rps=\d+\.\d p50_ms=\d+\.\d p99_ms=\d+\.\d errors=(\d+)$")]
    private static partial Regex LoadLine();

    [Fact]
    public async Task SavedDevicesLogInAgainAndAWrongPasswordIsOneFailureOfItsResultId()
    {
        await using var server = new LoopbackApiServer();
        // A folder of its own lets the last assertion prove that nothing is left beside the
        // credentials file.
        var folder = Directory.CreateTempSubdirectory("api-load-credentials-").FullName;
        var file = Path.Combine(folder, "devices.json");
        try
        {
            var load = await Run("--url", server.Url, "--devices", "4", "--seconds", "2", "--save-credentials", file);
            var saved = JsonNode.Parse(await File.ReadAllTextAsync(file))!["devices"]!.AsArray();
            var firstUid = saved[0]!["uid"]!.GetValue<string>();
            // Read before the test rewrites the file, so it is the mode the generator left;
            // GetUnixFileMode throws on Windows.
            var mode = OperatingSystem.IsWindows() ? default : File.GetUnixFileMode(file);
            var verify = await Run("--url", server.Url, "--login-from", file);
            saved[0]!["pwd"] = "not-the-password";
            // DeepClone is needed because a JsonNode that already has a parent cannot be put into
            // a second one. One of four passwords is now wrong, hence ok=3 failed=1 below.
            await File.WriteAllTextAsync(file, new JsonObject { ["devices"] = saved.DeepClone() }.ToJsonString());
            var wrong = await Run("--url", server.Url, "--login-from", file);

            var line = LoadLine().Match(Assert.Single(load.Output));
            Assert.True(line.Success, load.Output[0]);
            Assert.Equal((0, "4", "0"), (load.Exit, line.Groups[1].Value, line.Groups[3].Value));
            // gate/open, user/entry and one login at least for each device
            Assert.InRange(int.Parse(line.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 12, int.MaxValue);
            Assert.Equal(4, saved.Count);
            Assert.Matches("^[0-9a-f]{32}$", firstUid);
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
            Assert.Equal((0, "verify: devices=4 ok=4 failed=0"), (verify.Exit, Assert.Single(verify.Output)));
            Assert.Equal((1, "verify: devices=4 ok=3 failed=1"), (wrong.Exit, Assert.Single(wrong.Output)));
            Assert.Contains("errors: result-90001=1", wrong.Error, StringComparison.Ordinal);
            Assert.Equal([file], Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task DevicesAreSpreadOverTheServersAndAServerThatIsDownCountsAsTransportErrors()
    {
        await using var first = new LoopbackApiServer();
        await using var second = new LoopbackApiServer();
        // FreePort has closed its listener by now, so nothing of this test listens at the address.
        var down = $"http://127.0.0.1:{FreePort()}/";

        var spread = await Run("--url", first.Url, "--url", second.Url, "--devices", "4", "--seconds", "1");
        // ToList counts now: a lazy query would run at the assertion, after the next run has added
        // its own entry to the first server's log. Four devices over two servers give 2 and 2.
        var entries = new[] { first, second }.Select(server => Regex.Count(server.RequestLog.ToString(), "user/entry")).ToList();
        var failing = await Run("--url", first.Url, "--url", down, "--devices", "2", "--seconds", "1");

        Assert.Equal(0, spread.Exit);
        Assert.Equal([2, 2], entries);
        Assert.Equal(1, failing.Exit);
        var line = LoadLine().Match(Assert.Single(failing.Output));
        Assert.True(line.Success, failing.Output[0]);
        // How many requests fail depends on timing, so the test asks only for a count other than
        // zero, repeated under transport.
        Assert.NotEqual("0", line.Groups[3].Value);
        Assert.Contains($"errors: transport={line.Groups[3].Value}", failing.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs arguments with a piece of the expected first error line. The last row also
    /// lacks --devices, so it pins that an unknown option is reported before a missing one.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines() => new()
    {
        { [], "--url URL is required" },
        { ["--url", "http://127.0.0.1:1/", "--devices", "2"], "--devices N and --seconds S are required" },
        { ["--url", "ftp://127.0.0.1/", "--devices", "2", "--seconds", "1"], "--url takes an http or https address" },
        { ["--url", "http://127.0.0.1:1/", "--devices", "0", "--seconds", "1"], "--devices takes a whole number from 1" },
        { ["--url", "http://127.0.0.1:1/", "--devices", "2", "--seconds", "-1"], "--seconds takes a number of seconds above 0" },
        { ["--url", "http://127.0.0.1:1/", "--devices", "2", "--devices", "3", "--seconds", "1"], "--devices is given twice" },
        { ["--url", "http://127.0.0.1:1/", "--devices", "2", "--seconds"], "--seconds needs a value" },
        { ["--url", "http://127.0.0.1:1/", "--login-from", "f.json", "--devices", "2"], "--login-from goes without --devices" },
        { ["--url", "http://127.0.0.1:1/", "--devices", "2", "--seconds", "1", "--save-credentials", "/nonexistent-folder/devices.json"], "the folder of \"/nonexistent-folder/devices.json\" does not exist" },
        { ["--url", "http://127.0.0.1:1/", "--verbose"], "unknown option \"--verbose\"" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public async Task ABadCommandLineIsOneLineAndTheUsageWithExitCode2(string[] args, string problem)
    {
        var (exit, output, error) = await Run(args);

        Assert.Equal(2, exit);
        Assert.Empty(output);
        Assert.StartsWith($"ApiLoad: ", error, StringComparison.Ordinal);
        Assert.Contains(problem, error.Split('\n')[0], StringComparison.Ordinal);
        Assert.Contains(LoadOptions.Usage, error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task HelpPrintsTheUsageAndAnUnreadableCredentialsFileIsOneLineWithExitCode1()
    {
        var file = Path.GetTempFileName();
        try
        {
            // Only uid is empty here, so the message must name that field, and the device by its
            // number counted from 1.
            await File.WriteAllTextAsync(file, """{"devices":[{"uuid":"u","uid":"","pwd":"p"}]}""");

            var help = await Run("--help");
            var unreadable = await Run("--url", "http://127.0.0.1:1/", "--login-from", file);

            // Run drops empty lines, so this equality holds only while the usage text has no blank
            // line inside it.
            Assert.Equal((0, LoadOptions.Usage), (help.Exit, string.Join("\n", help.Output).TrimEnd()));
            Assert.Equal(1, unreadable.Exit);
            Assert.Equal($"ApiLoad: {file}: device 1 has no \"uid\" text of 1 to 256 characters.\n", unreadable.Error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Port 0 makes the system choose a free port; the listener is disposed on return, after the
    /// number has been read.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
