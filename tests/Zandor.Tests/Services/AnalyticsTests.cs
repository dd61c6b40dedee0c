/*
 * Drives two analytics managers and checks what they write to the platform's service log and to
 * the on-screen basic log. Each test first builds a ServicesHost, which resets the phone services,
 * then calls the managers statically and reads the records back by service name. The first manager
 * becomes usable only after a dependency check that ends on another thread, so tests wait on an
 * event before reading its results. The second is ready as soon as its Initialize returns. Sends
 * made before a manager is ready are expected to leave no record.
 */
using System.Text.Json;
using Nimbo;
using Platform.Analytics;
using static Zandor.EventAnalyticsManager;

namespace Zandor.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// Upper limit for waits in real time. A wait ends as soon as its event is set, so the full 20
    /// seconds pass only when a test is about to fail.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Builds a host whose analytics settings decide how the check ends, how long it takes and
    /// which event names fail when logged. With no arguments the check succeeds without added delay
    /// and no event fails.
    /// </summary>
    private static ServicesHost Host(bool available = true, int checkMilliseconds = 0, params string[] failingEvents) =>
        new(ServicesHost.Settings(s =>
        {
            s.analytics.dependenciesAvailable = available;
            s.analytics.dependencyCheckMilliseconds = checkMilliseconds;
            s.analytics.failingEvents = failingEvents;
        }));

    /// <summary>Starts the first service and waits (in real time: the check runs on its own thread) for its callback.</summary>
    private static void StartEventAnalytics(Action? onInitialized = null)
    {
        // The event is set by the success callback and by the error callback, so a failed check
        // ends the wait too. Returning from here therefore proves only that the check ended; tests
        // that need success look at IsInitialized or at the records. The extra action runs before
        // the event is set, so its effects are complete when the wait returns.
        using var done = new ManualResetEventSlim();
        Initialize(() =>
        {
            onInitialized?.Invoke();
            done.Set();
        }, done.Set);
        Assert.True(done.Wait(Patience));
    }

    private static List<string> Events(string service) => ServicesHost.Records(service).Select(r => r.Event).ToList();

    private static IReadOnlyCollection<string> BasicLog => NimboDebug.BasicLogObject.Logs;

    [Fact]
    public void A_boot_reports_app_open_and_boot_to_the_first_service_and_a_design_and_progression_pair_to_the_second()
    {
        using var host = Host();
        var callbackThread = 0;
        StartEventAnalytics(() =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            // Sending from inside the callback shows that the manager already counts as
            // initialised when it calls back. Otherwise this send would be skipped and the Boot
            // record would be missing.
            SendBootEvent();
        });
        ProgressionAnalyticsManager.Initialize();
        ProgressionAnalyticsManager.SendBootEvent();

        Assert.True(IsInitialized);
        Assert.NotEqual(Environment.CurrentManagedThreadId, callbackThread);
        var first = ServicesHost.Records(EventAnalyticsService.ServiceName);
        Assert.Equal(["dependency_check", EventAnalyticsService.EventAppOpen, "Boot"], first.Select(r => r.Event));
        // Compares the raw JSON, so an additional parameter or a value of another type would fail
        // as well.
        Assert.Equal("""{"Boot":"Boot"}""", first[2].Parameters.GetRawText());
        var second = ServicesHost.Records(ProgressionAnalyticsService.ServiceName);
        Assert.Equal(["initialize", "design", "progression"], second.Select(r => r.Event));
        Assert.Equal("Boot", second[1].Parameters.GetProperty("name").GetString());
        Assert.Equal(("Start", "BootProgress"),
            (second[2].Parameters.GetProperty("status").GetString(), second[2].Parameters.GetProperty("progression").GetString()));
        // The whole log is compared, which also shows that the second manager's calls add no line
        // to it.
        Assert.Equal(["EventAnalytics Initialized.", "●EventAnalytics\u3000Boot送信前", "●EventAnalytics\u3000Boot送信後"], BasicLog);
    }

    [Fact]
    public void Sends_before_the_check_has_succeeded_do_nothing()
    {
        // The 300 ms keep the check running while the sends and the empty-log assertions below
        // execute. With no delay the check could finish first, and those assertions would depend
        // on thread timing.
        using var host = Host(checkMilliseconds: 300);
        // Covers both early cases: these two sends come before Initialize, the next two while the
        // check is still running.
        SendBootEvent();
        SendGameWinEvent();
        using var done = new ManualResetEventSlim();
        Initialize(done.Set);
        SendBootEvent();
        SendScoreEvent(3);
        Assert.False(IsInitialized);
        // Even the dependency_check record is absent here, because it is written when the check
        // ends and not when it starts.
        Assert.Empty(ServicesHost.Records(EventAnalyticsService.ServiceName));
        Assert.Empty(BasicLog);
        Assert.True(done.Wait(Patience));
        SendGameWinEvent();
        // Only the send made after the wait appears. The four earlier ones were dropped, not
        // queued for later.
        Assert.Equal(["dependency_check", EventAnalyticsService.EventAppOpen, "GameScene"], Events(EventAnalyticsService.ServiceName));
    }

    [Fact]
    public void A_failed_check_logs_one_error_calls_the_error_callback_and_every_later_send_is_skipped()
    {
        using var host = Host(available: false);
        var calls = new List<string>();
        using var done = new ManualResetEventSlim();
        Initialize(() => calls.Add("initialized"), () =>
        {
            calls.Add("error");
            done.Set();
        });
        // Waiting first makes the list complete before it is read, since the callbacks fill it
        // from another thread.
        Assert.True(done.Wait(Patience));
        SendBootEvent();
        SendResultButtonEvent();
        Assert.Equal(["error"], calls);
        Assert.False(IsInitialized);
        Assert.Equal(["<color=red>EventAnalytics Initialization Error.</color>"], BasicLog);
        // The check itself is recorded even when it fails; app_open and the two sends are not.
        Assert.Equal(["dependency_check"], Events(EventAnalyticsService.ServiceName));
    }

    [Fact]
    public void An_error_logging_app_open_is_logged_and_initialisation_still_completes()
    {
        using var host = Host(failingEvents: EventAnalyticsService.EventAppOpen);
        var initialized = false;
        StartEventAnalytics(() => initialized = true);
        Assert.True(initialized && IsInitialized);
        var lines = BasicLog.ToList();
        Assert.Equal(3, lines.Count);
        // The success line comes first, so app_open is attempted only after initialisation has
        // been logged.
        Assert.Equal(["EventAnalytics Initialized.", "<color=red>EventAnalytics LogEvent EventAppOpen Error.</color>"], lines[..2]);
        // Only the start is compared, because the exception's text goes on after the message.
        Assert.StartsWith("<color=red>System.InvalidOperationException: EventAnalytics: logging the event \"app_open\" failed.", lines[2]);
    }

    [Fact]
    public void An_error_from_a_send_is_caught_and_logged_between_the_boot_lines()
    {
        using var host = Host(failingEvents: "Boot");
        StartEventAnalytics();
        SendBootEvent();
        // Skips the "EventAnalytics Initialized." line, so index 0 is the line written before the
        // send.
        var lines = BasicLog.Skip(1).ToList();
        Assert.Equal("●EventAnalytics\u3000Boot送信前", lines[0]);
        Assert.StartsWith("<color=red>System.InvalidOperationException", lines[1]);
        Assert.Equal("●EventAnalytics\u3000Boot送信後", lines[2]);
    }

    /// <summary>
    /// Each row holds a send, the expected event name, the parameter name and the value as raw
    /// JSON. Raw text keeps strings and numbers apart: "Win" must appear with its quotes, 1200
    /// without. The long value 5,000,000,000 lies above the int maximum of 2,147,483,647, so
    /// narrowing it on the way would be noticed.
    /// </summary>
    public static TheoryData<Action, string, string, string> TypedSends => new()
    {
        { () => SendValueTypeEvent(EventCategory.ResultScene, ParameterNameType.ClickButton, ParameterValueType.Title), "ResultScene", "ClickButton", "\"Title\"" },
        { SendGameWinEvent, "GameScene", "Result", "\"Win\"" },
        { SendGameLoseEvent, "GameScene", "Result", "\"Lose\"" },
        { () => SendScoreEvent(1200), "GameScene", "Score", "1200" },
        { SendResultButtonEvent, "ResultScene", "ClickButton", "\"Next\"" },
        { () => SendStringEvent(EventCategory.GameScene, ParameterNameType.WinStreak, "free text"), "GameScene", "WinStreak", "\"free text\"" },
        { () => SendIntEvent(EventCategory.ResultScene, ParameterNameType.WinStreak, -4), "ResultScene", "WinStreak", "-4" },
        { () => SendLongEvent(EventCategory.GameScene, ParameterNameType.Score, 5_000_000_000), "GameScene", "Score", "5000000000" },
        { () => SendDoubleEvent(EventCategory.GameScene, ParameterNameType.Score, 2.5), "GameScene", "Score", "2.5" },
    };

    [Theory]
    [MemberData(nameof(TypedSends))]
    public void Typed_sends_name_the_event_and_parameter_after_enumeration_members(Action send, string eventName, string parameter, string valueJson)
    {
        using var host = Host();
        StartEventAnalytics();
        send();
        // The last record is the one under test, as dependency_check and app_open are recorded
        // before it.
        var (name, parameters) = ServicesHost.Records(EventAnalyticsService.ServiceName).Last();
        Assert.Equal(eventName, name);
        Assert.Equal(valueJson, parameters.GetProperty(parameter).GetRawText());
    }

    /// <summary>
    /// Each row holds a report, then the expected design name, status and progression. Win streaks
    /// are padded to at least two digits and longer numbers stay whole: 7 gives WinStreak_07, 123
    /// gives WinStreak_123.
    /// </summary>
    public static TheoryData<Action, string, string, string> ProgressionReports => new()
    {
        { () => ProgressionAnalyticsManager.SendWinStreak(7), "WinStreak", "Complete", "WinStreak_07" },
        { () => ProgressionAnalyticsManager.SendWinStreak(12), "WinStreak", "Complete", "WinStreak_12" },
        { () => ProgressionAnalyticsManager.SendWinStreak(123), "WinStreak", "Complete", "WinStreak_123" },
        { ProgressionAnalyticsManager.SendWinEvent, "Win", "Complete", "Win" },
        { ProgressionAnalyticsManager.SendLoseEvent, "Win", "Complete", "Lose" },
        { ProgressionAnalyticsManager.SendNextButtonEvent, "NextButton", "Start", "NextButton" },
        { ProgressionAnalyticsManager.SendTitleButtonEvent, "TitleButton", "Start", "TitleButton" },
        { ProgressionAnalyticsManager.SendChangeNameButtonEvent, "ChangeNameButton", "Start", "ChangeNameButton" },
        { () => ProgressionAnalyticsManager.SendEvent("Tutorial", ProgressionStatus.Fail, "Step3"), "Tutorial", "Fail", "Step3" },
    };

    [Theory]
    [MemberData(nameof(ProgressionReports))]
    public void Progression_reports_are_a_design_event_then_a_progression_event(Action report, string design, string status, string progression)
    {
        using var host = Host();
        report();
        Assert.Empty(ServicesHost.Records(ProgressionAnalyticsService.ServiceName)); // skipped before Initialize
        ProgressionAnalyticsManager.Initialize();
        ProgressionAnalyticsManager.SetDimension("stage-4");
        report();
        var records = ServicesHost.Records(ProgressionAnalyticsService.ServiceName);
        // A single design and progression pair shows that the report made before Initialize was
        // not replayed. The dimension has a record of its own and also travels with the design
        // event, so the pair sits at indexes 2 and 3.
        Assert.Equal(["initialize", "custom_dimension_01", "design", "progression"], records.Select(r => r.Event));
        Assert.Equal((design, "stage-4"), (Text(records[2].Parameters, "name"), Text(records[2].Parameters, "dimension01")));
        Assert.Equal((status, progression), (Text(records[3].Parameters, "status"), Text(records[3].Parameters, "progression")));
    }

    [Fact]
    public void The_worker_thread_completion_does_not_race_with_the_main_thread()
    {
        // Thread timing differs from run to run, so the scenario is repeated 200 times, each on a
        // fresh host with empty logs.
        for (var run = 0; run < 200; run++)
        {
            using var host = Host();
            ProgressionAnalyticsManager.Initialize();
            using var done = new ManualResetEventSlim();
            // No error callback is given, so a failed check would leave the event unset and the
            // deadline below would end the run.
            Initialize(() =>
            {
                SendBootEvent();
                done.Set();
            });
            var mainLines = 0;
            var deadline = DateTime.UtcNow + Patience;
            // the main thread keeps logging and recording while the worker finishes
            while (!done.IsSet || mainLines < 3)
            {
                Assert.True(DateTime.UtcNow < deadline, $"run {run}: the dependency check never completed");
                NimboDebug.Log($"main {mainLines}");
                NimboDebug.LogKey("frame", mainLines);
                ProgressionAnalyticsManager.SendWinEvent();
                mainLines++;
            }

            Assert.True(IsInitialized);
            var lines = BasicLog.ToList();
            // The two threads may interleave freely, but the main thread's lines must be complete,
            // unduplicated and in order.
            Assert.Equal(Enumerable.Range(0, mainLines).Select(i => $"main {i}"), lines.Where(l => l.StartsWith("main ", StringComparison.Ordinal)));
            Assert.Equal(["EventAnalytics Initialized.", "●EventAnalytics\u3000Boot送信前", "●EventAnalytics\u3000Boot送信後"],
                lines.Where(l => !l.StartsWith("main ", StringComparison.Ordinal)));
            Assert.Equal(["dependency_check", EventAnalyticsService.EventAppOpen, "Boot"], Events(EventAnalyticsService.ServiceName));
            // One initialize record plus a design and a progression record per round: three rounds
            // give 7.
            Assert.Equal(1 + 2 * mainLines, Events(ProgressionAnalyticsService.ServiceName).Count);
        }
    }

    /// <summary>
    /// A missing property throws here, so a record without the expected field fails the test
    /// instead of comparing as null.
    /// </summary>
    private static string? Text(JsonElement parameters, string name) => parameters.GetProperty(name).GetString();
}
