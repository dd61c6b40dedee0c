/*
 * Runs the program without a window through ProgramRun and judges it from outside: by exit code,
 * by captured output lines and by the two files it leaves in the data folder, player.log and
 * platform-calls.jsonl. The tests cover the stats line, the two ways to limit a run, the order of
 * scene loads and the order of platform calls. Calls turns the second file into a list that the
 * last two tests compare, and Dispose removes the folder after each case.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zandor.Desktop.Tests;

public sealed partial class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and never reads
    /// another's log or calls. The path is only named here; the run has to create it.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "desktop-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_headless_run_with_stats_prints_exactly_one_stats_line()
    {
        var run = ProgramRun.Of("--headless", "--frames", "600", "--stats", "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        var line = Assert.Single(run.OutLines);
        Assert.Matches(StatsLine(), line);
        Assert.True(File.Exists(Path.Combine(dataDirectory, "player.log")));
    }

    [Fact]
    public void A_run_stops_after_the_given_game_time_and_prints_nothing_without_stats()
    {
        var timed = ProgramRun.Of("--headless", "--seconds", "0.5", "--stats", "--data-dir", dataDirectory);
        Assert.Equal(0, timed.ExitCode);
        // Half a second of game time must give exactly 30 frames, so a frame counts as 1/60 s
        // however fast the unpaced run goes.
        Assert.StartsWith("stats: frames=30 ", Assert.Single(timed.OutLines));

        var quiet = ProgramRun.Of("--headless", "--frames", "5", "--data-dir", dataDirectory);
        // Out is compared whole rather than by OutLines, so even a blank line on stdout would
        // fail.
        Assert.Equal((0, ""), (quiet.ExitCode, quiet.Out));
    }

    [Fact]
    public void A_run_boots_into_the_main_game_and_the_console_tells_each_scene_load()
    {
        var run = ProgramRun.Of("--headless", "--frames", "300", "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        // Each line is cut from the word "Scene" onwards. This drops the console's prefix with the
        // frame in it, so the comparison rests on the order and mode of the loads and not on when
        // they happened.
        var loads = run.ErrorLines.Where(l => l.Contains(" loaded (", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("Scene", StringComparison.Ordinal))..]);
        Assert.Equal(["Scene \"Boot\" loaded (Single)", "Scene \"MainGame\" loaded (Single)", "Scene \"MainGameUi\" loaded (Additive)"], loads);
    }

    [Fact]
    public void The_calls_file_of_a_boot_lists_the_boot_events_in_order()
    {
        var run = ProgramRun.Of("--headless", "--frames", "300", "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        // the analytics dependency check answers from a worker thread in real time, which an unpaced run can outpace
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!Calls().Any(c => c.Call == "EventAnalytics Boot") && DateTime.UtcNow < deadline) Thread.Sleep(20);
        // The list is read once more after the wait, and the checks below work on this one
        // snapshot. If the ten seconds run out, the missing events fail those checks instead of
        // hanging the test.
        var calls = Calls().Select(c => c.Call).ToList();
        // so its events are checked on their own
        string[] afterCheck = ["EventAnalytics dependency_check", "EventAnalytics app_open", "EventAnalytics Boot"];
        Assert.Equal(
            ["AdMediation init", "AdMediation load_banner", "ProgressionAnalytics initialize", "ProgressionAnalytics design", "ProgressionAnalytics progression", "AdMediation display_banner"],
            calls.Where(c => !afterCheck.Contains(c)));
        // The filter keeps every EventAnalytics call, so an extra or repeated one fails here,
        // although the check above would have skipped a repeat.
        Assert.Equal(afterCheck, calls.Where(c => c.StartsWith("EventAnalytics", StringComparison.Ordinal)));
        // the check starts after the banner load is asked for; when it answers is up to the worker thread
        Assert.True(calls.IndexOf("EventAnalytics dependency_check") > calls.IndexOf("AdMediation load_banner"));
    }

    [Theory]
    [InlineData("allow", "Authorized")]
    [InlineData("deny", "Denied")]
    public void On_the_notch_phone_the_consent_option_answers_the_prompt_and_the_game_boots_on(string answer, string status)
    {
        var run = ProgramRun.Of("--headless", "--device", "iphone", "--consent", answer, "--frames", "120", "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l.EndsWith("Scene \"MainGameUi\" loaded (Additive)", StringComparison.Ordinal));
        var calls = Calls();
        // Only the first three calls are compared, because their order is the rule: the ads start
        // after the prompt has been answered. Index 1 below is therefore the answer, whose status
        // shows which way it went.
        Assert.Equal(["TrackingConsent prompt", "TrackingConsent answer", "AdMediation init"], calls.Take(3).Select(c => c.Call));
        Assert.Equal(status, calls[1].Parameters.GetProperty("status").GetString());
    }

    /// <summary>
    /// Reads the file afresh on each call, which is what lets the polling loop see records added
    /// since the last look. Each line is a JSON object of its own; service "AdMediation" with event
    /// "init" becomes the call "AdMediation init". The parameters stay readable after the return
    /// because their documents are not disposed.
    /// </summary>
    private List<(string Call, JsonElement Parameters)> Calls() =>
        File.ReadAllLines(Path.Combine(dataDirectory, "platform-calls.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Select(r => ($"{r.GetProperty("service").GetString()} {r.GetProperty("event").GetString()}", r.GetProperty("parameters")))
            .ToList();

    /// <summary>
    /// DirectoryNotFoundException is an IOException too, so a test that failed before its folder
    /// was made is not failed a second time here.
    /// </summary>
    public void Dispose()
    {
        // the analytics stand-in's dependency check may still be writing its record from its own thread
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The frame count is fixed at 600 to match the --frames argument of the stats test, and the
    /// anchors allow nothing before or after the fields.
    /// </summary>
    [GeneratedRegex(@"^stats: frames=600 mean_ms=\d+\.\d{3} p99_ms=\d+\.\d{3} alloc_bytes_per_frame=\d+ update_ms=\d+\.\d{3} render_ms=\d+\.\d{3} present_ms=\d+\.\d{3} max_ms=\d+\.\d{3} work_ms=\d+\.\d{3} startup_ms=\d+$")]
    private static partial Regex StatsLine();
}
