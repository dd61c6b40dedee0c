/*
 * Tests the smaller platform services: the URL opener, analytics, reachability, consent, the
 * clipboard and the call log they write to. Each test sets up a PlatformFixture, calls the static
 * services and then reads ServiceLog, the fixture's captured log or a callback's results. Several
 * tests cross threads or let one fixture end before another starts, because work begun in one run
 * must not show up in the next. ServiceLog.FilePath belongs to the current run, so those tests
 * save the path before the first fixture is disposed.
 */
using Engine;
using Engine.Networking;
using Platform.Analytics;
using Platform.Consent;
using Platform.Services;
using Platform.Settings;

namespace Platform.Tests;

public class ServicesTests
{
    /// <summary>
    /// Only absolute addresses with the http or https scheme pass. Relative paths, plain text and
    /// other schemes return false, leave the Opened list empty and write a refusal to the log.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/page?q=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("not a url", false)]
    [InlineData("/relative/path", false)]
    public void The_opener_accepts_only_http_and_https(string address, bool opened)
    {
        using var f = new PlatformFixture();
        Assert.Equal(opened, SystemOpener.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, SystemOpener.Opened.Count);
        if (!opened) Assert.Contains(f.Log, l => l.Contains("refused to open"));
    }

    [Fact]
    public async Task A_dependency_check_that_ends_after_its_run_tells_only_that_run()
    {
        var slow = new PlatformSettings();
        // The 300 ms delay keeps the check going while the first fixture is disposed and the
        // second one starts.
        slow.analytics.dependencyCheckMilliseconds = 300;
        Task<DependencyStatus> check;
        string firstRunLog;
        using (var first = new PlatformFixture(slow))
        {
            check = EventAnalyticsService.CheckAndFixDependenciesAsync();
            // Read while the first run is current, since later the property refers to the second
            // run.
            firstRunLog = ServiceLog.FilePath;
        }

        using var second = new PlatformFixture();
        var heard = new List<string>();
        // The handler can be called from a worker thread, so the list is locked here and where it
        // is checked.
        ServiceLog.Recorded += (service, name) => { lock (heard) heard.Add($"{service} {name}"); };
        await check;

        lock (heard) Assert.Empty(heard);
        // The second run has recorded nothing, so its log file was never created.
        Assert.False(File.Exists(ServiceLog.FilePath));
        Assert.Contains("dependency_check", File.ReadAllText(firstRunLog));
        // The first run's log is there even though its fixture has cleaned up, so the test removes
        // the folder itself.
        Directory.Delete(Path.GetDirectoryName(firstRunLog)!, recursive: true);
    }

    [Fact]
    public async Task A_call_made_on_a_worker_thread_after_its_run_has_ended_goes_to_that_run_only()
    {
        // Holds the worker back until the second run is listening, which makes the order certain
        // without a timed wait.
        var later = new TaskCompletionSource();
        Task call;
        string firstRunLog;
        using (var first = new PlatformFixture())
        {
            // started by the first run's code, as the analytics service's continuation is
            call = Task.Run(async () =>
            {
                await later.Task;
                EventAnalyticsService.LogEvent("Boot", "Boot", "Boot");
            });
            firstRunLog = ServiceLog.FilePath;
        }

        using var second = new PlatformFixture();
        var heard = new List<string>();
        ServiceLog.Recorded += (service, name) => { lock (heard) heard.Add($"{service} {name}"); };
        later.SetResult();
        await call;

        lock (heard) Assert.Empty(heard);
        Assert.Empty(ServiceLog.ReadAll());
        Assert.Contains("\"Boot\"", File.ReadAllText(firstRunLog));
        Directory.Delete(Path.GetDirectoryName(firstRunLog)!, recursive: true);
    }

    [Theory]
    [InlineData("none", NetworkReachability.NotReachable)]
    [InlineData("wifi", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("carrier", NetworkReachability.ReachableViaCarrierDataNetwork)]
    public void The_network_setting_forces_the_reachability(string setting, NetworkReachability expected)
    {
        var settings = new PlatformSettings();
        settings.network.reachability = setting;
        using var f = new PlatformFixture(settings);

        Assert.Equal(expected, Reachability.Current);
    }

    [Fact]
    public void An_unknown_network_setting_is_a_clear_error()
    {
        var settings = new PlatformSettings();
        settings.network.reachability = "offline";
        using var f = new PlatformFixture(settings);

        // The wrong value goes unnoticed when the fixture is built and is reported when Current is
        // read. The message gives both the setting's path and its value.
        var error = Assert.Throws<InvalidDataException>(() => Reachability.Current);

        Assert.Contains("network.reachability is \"offline\"", error.Message);
    }

    [Fact]
    public async Task The_dependency_check_completes_on_a_worker_thread()
    {
        using var f = new PlatformFixture();
        var main = Environment.CurrentManagedThreadId;
        var status = EventAnalyticsService.CheckAndFixDependenciesAsync();
        // ExecuteSynchronously asks for the continuation to run on the thread that completes the
        // check, so the id it returns tells where that happened. An ordinary continuation would go
        // to a pool thread and prove nothing.
        var thread = await status.ContinueWith(_ => Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        Assert.Equal(DependencyStatus.Available, await status);
        Assert.NotEqual(main, thread);
    }

    [Theory]
    [InlineData("allow", TrackingStatus.Authorized)]
    [InlineData("deny", TrackingStatus.Denied)]
    public void Consent_answered_by_settings_is_remembered(string answer, TrackingStatus expected)
    {
        var settings = new PlatformSettings();
        settings.consent.answer = answer;
        // The default Android profile is copied with only its platform changed, which is enough
        // for consent to be handled as on an iPhone.
        using var f = new PlatformFixture(settings, DeviceProfile.DefaultAndroid with { Platform = RuntimePlatform.IPhonePlayer });
        var answers = new List<TrackingStatus>();
        TrackingConsent.RequestAuthorization(answers.Add);
        // Both requests are answered inside the call, with no frame run. The second one gets the
        // same status as the first.
        TrackingConsent.RequestAuthorization(answers.Add);
        Assert.Equal([expected, expected], answers);
        Assert.False(TrackingConsent.IsPromptShowing);
    }

    [Fact]
    public void Consent_asked_waits_for_the_prompt_answer()
    {
        using var f = new PlatformFixture(device: DeviceProfile.DefaultAndroid with { Platform = RuntimePlatform.IPhonePlayer });
        var answers = new List<TrackingStatus>();
        TrackingConsent.RequestAuthorization(answers.Add);
        // With no answer in the settings, the request stays open and the callback is not invoked
        // until Answer is called.
        Assert.True(TrackingConsent.IsPromptShowing);
        Assert.Empty(answers);
        TrackingConsent.Answer(false);
        Assert.Equal([TrackingStatus.Denied], answers);
        Assert.Equal(TrackingStatus.Denied, TrackingConsent.Status);
    }

    [Fact]
    public void Calls_are_recorded_as_json_lines_in_order()
    {
        using var f = new PlatformFixture();
        ProgressionAnalyticsService.Initialize();
        ProgressionAnalyticsService.NewDesignEvent("Boot");
        ProgressionAnalyticsService.NewProgressionEvent(ProgressionStatus.Start, "BootProgress");
        var records = ServiceLog.ReadAll();
        Assert.Equal(["initialize", "design", "progression"], records.Select(r => r.GetProperty("event").GetString()));
        // Index 2 is the progression event, because Initialize leaves a record of its own ahead of
        // the two events.
        Assert.Equal("BootProgress", records[2].GetProperty("parameters").GetProperty("progression").GetString());
    }

    [Fact]
    public void The_call_log_is_capped_and_the_part_before_is_kept_as_a_second_file()
    {
        using var f = new PlatformFixture();
        ServiceLog.FileLimit = 2_000;
        // Each record carries its number, so the checks below can tell which records ended up in
        // which file.
        for (var i = 0; i < 100; i++) ServiceLog.Record("Test", "call", new Dictionary<string, object?> { ["n"] = i });

        var current = new FileInfo(ServiceLog.FilePath);
        var previous = new FileInfo(ServiceLog.FilePath + ".1");
        Assert.InRange(current.Length, 1, 2_000);
        // The lower bound shows that a file is closed only when nearly full. With a limit of 2,000
        // bytes, less than about 300 may stay unused.
        Assert.InRange(previous.Length, 1_700, 2_000);
        static int N(string line) => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("parameters").GetProperty("n").GetInt32();
        // The newest record, number 99, is the last line of the current file.
        Assert.Equal(99, N(File.ReadAllLines(current.FullName)[^1]));
        // the two parts follow on from each other
        Assert.Equal(N(File.ReadAllLines(previous.FullName)[^1]) + 1, N(File.ReadAllLines(current.FullName)[0]));
    }

    [Fact]
    public void A_call_log_that_takes_no_writes_is_warned_about_once_until_it_takes_them_again()
    {
        using var f = new PlatformFixture();
        Directory.CreateDirectory(ServiceLog.FilePath); // in the file's place: no record can be written
        // Five failed writes in a row must give a single warning.
        for (var i = 0; i < 5; i++) ServiceLog.Record("Test", "lost");
        Directory.Delete(ServiceLog.FilePath);
        // This write succeeds and so arms the warning again. Blocking the path once more then
        // gives a second one.
        ServiceLog.Record("Test", "kept");
        File.Delete(ServiceLog.FilePath);
        Directory.CreateDirectory(ServiceLog.FilePath);
        ServiceLog.Record("Test", "lost again");

        // Each message is cut at its first " (", which leaves out the details that follow and
        // keeps the part naming the lost event.
        Assert.Equal(["Test: could not record \"lost\"", "Test: could not record \"lost again\""],
            f.Log.Where(l => l.Contains("could not record", StringComparison.Ordinal)).Select(l => l[..l.IndexOf(" (", StringComparison.Ordinal)]));
    }

    [Fact]
    public void A_clipboard_write_from_another_thread_reaches_the_system_clipboard_on_the_main_thread()
    {
        using var f = new PlatformFixture();
        var main = Environment.CurrentManagedThreadId;
        var system = "";
        var writerThread = 0;
        // The backend is a pair of functions, one to read and one to write. The writer also notes
        // its thread, which the test compares with the main one.
        Clipboard.Backend = (() => system, text => { system = text; writerThread = Environment.CurrentManagedThreadId; });

        // a plain thread joined, not awaited: the frames must run on the thread that made the host
        var writer = new Thread(() => Clipboard.Text = "from the side");
        writer.Start();
        writer.Join();
        // The writing thread has ended, yet the system clipboard is unchanged: the text waits for
        // the next frame.
        Assert.Equal("", system);
        f.Host.RunFrames(1);
        Assert.Equal(("from the side", main), (system, writerThread));

        // On the main thread the write goes straight through, with no frame needed.
        Clipboard.Text = "from the main thread";
        Assert.Equal("from the main thread", system);
    }

    [Fact]
    public void An_event_set_to_fail_raises_and_is_not_recorded()
    {
        var settings = new PlatformSettings();
        // Only the event listed here fails; others work as usual.
        settings.analytics.failingEvents = [EventAnalyticsService.EventAppOpen];
        using var f = new PlatformFixture(settings);
        Assert.Throws<InvalidOperationException>(() => EventAnalyticsService.LogEvent(EventAnalyticsService.EventAppOpen));
        EventAnalyticsService.LogEvent("Boot", "Boot", "Boot");
        // The failed event threw before it was recorded, and it did not stop the next one from
        // being logged.
        Assert.Equal(["Boot"], ServiceLog.ReadAll().Select(r => r.GetProperty("event").GetString()));
    }
}
