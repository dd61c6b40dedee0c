/*
 * Exercises the static log calls of NimboDebug and its page instances, through the lines, keys and
 * text they keep. A test opens a ConfiguredHost with debug mode on or off, makes its calls, then
 * reads the shared BasicLogObject, a page or ShownLogs. Shared log, list of shown logs, mirroring
 * switch and debug override are static, so the host comes first in each test, before any log call.
 * One test covers the reset of that state by Restart, and another has several threads write to it
 * at once.
 */
namespace Nimbo.Tests;

public class NimboDebugTests
{
    /// <summary>
    /// The separator Output puts before its keyed values and before its lines; a section that is
    /// empty gets none.
    /// </summary>
    private static readonly string Equals57 = new('=', 57);

    /// <summary>
    /// Debug mode can be off in two ways: the configuration says so and nothing overrides it
    /// (null), or the configuration says true and the override false wins.
    /// </summary>
    public static TheoryData<string, bool?> DebugOff() => new()
    {
        { ConfiguredHost.Config(debugMode: false), null },
        { ConfiguredHost.Config(debugMode: true), false },
    };

    [Theory]
    [MemberData(nameof(DebugOff))]
    public void OutsideDebugModeEveryCallDoesNothingAndNeverFails(string config, bool? overrideDebugMode)
    {
        using var host = new ConfiguredHost(config);
        BasicConfig.OverrideDebugMode(overrideDebugMode);

        NimboDebug.Log("line");
        // In debug mode a null object throws, so passing one here shows that the mode is checked
        // before the argument.
        NimboDebug.Log(null!);
        NimboDebug.LogWarning("warning");
        NimboDebug.LogErrorFormat("{0}-{1}", 1, 2);
        // With one argument "{3}" cannot be formatted; the call passes only because no formatting
        // happens while debug mode is off.
        NimboDebug.LogFormat("{3}", 1);
        NimboDebug.LogKey("k", 1);
        var page = new NimboDebug("Page", isShowGUI: true);
        page.AddLine();
        page.AddLog(null!);
        page.AddKey("k", "v");

        Assert.False(NimboDebug.IsActiveLog);
        Assert.Empty(NimboDebug.BasicLogObject.Logs);
        Assert.Empty(NimboDebug.BasicLogObject.KeyLogs);
        // With neither keys nor lines, Output is the name line alone, without a separator.
        Assert.Equal("LogName: BasicLog\n", NimboDebug.BasicLogObject.Output);
        Assert.Empty(page.Logs);
        // The page asked to be shown with isShowGUI, but a log made while debug mode is off is not
        // listed.
        Assert.Empty(NimboDebug.ShownLogs);
    }

    [Fact]
    public void ALogCreatedWhileLoggingIsOffIsNeverShownButKeepsLinesOnceItIsOn()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: false));
        // The shared log is made on first use, so this call fixes it as a log that is not shown,
        // even though the line itself is dropped.
        NimboDebug.LogWarning("created the shared log, stored nothing");
        var page = new NimboDebug("Page", isShowGUI: true);

        // The mode changes after both logs exist. Storing a line looks at the mode of the moment,
        // while being listed in ShownLogs was settled at creation.
        BasicConfig.OverrideDebugMode(true);
        NimboDebug.LogWarning("kept");
        page.AddLog("kept too");

        Assert.Empty(NimboDebug.ShownLogs);
        Assert.Equal(["<color=yellow>kept</color>"], NimboDebug.BasicLogObject.Logs);
        Assert.Equal(["kept too"], page.Logs);
    }

    [Fact]
    public void InDebugModeLinesAreStoredInOrderWithColourTagsOnWarningsAndErrors()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: true));

        NimboDebug.Log(42);
        NimboDebug.LogWarning("w");
        NimboDebug.LogError("e");
        NimboDebug.LogFormat("{0:0.0} ms", 1.5);
        NimboDebug.LogWarningFormat("{0}!", "careful");
        NimboDebug.LogErrorFormat("{0}-{1}", 1, 2);
        NimboDebug.BasicLogObject.AddLine();

        // The colour tags wrap the finished text, so "{0}-{1}" with 1 and 2 becomes "1-2" first
        // and is tagged afterwards. AddLine stores its 57 dashes as an ordinary line.
        Assert.Equal(
            ["42", "<color=yellow>w</color>", "<color=red>e</color>", "1.5 ms", "<color=yellow>careful!</color>", "<color=red>1-2</color>", new string('-', 57)],
            NimboDebug.BasicLogObject.Logs);
        // LogString puts a newline between lines but none after the last.
        Assert.Equal(string.Join("\n", NimboDebug.BasicLogObject.Logs), NimboDebug.BasicLogObject.LogString);
    }

    [Fact]
    public void OutputShowsTheNameThenTheKeyedValuesThenTheLines()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: true));

        NimboDebug.LogKey("k", 1);
        // The same key again replaces its value, so one entry "2" is left, not two.
        NimboDebug.LogKey("k", 2);
        Assert.Equal(new Dictionary<string, string> { ["k"] = "2" }, NimboDebug.BasicLogObject.KeyLogs);
        // Each keyed value ends with a newline. No lines are stored yet, so the second separator
        // is missing.
        Assert.Equal($"LogName: BasicLog\n{Equals57}\nk: 2\n", NimboDebug.BasicLogObject.Output);

        NimboDebug.LogKey("frames", 60);
        NimboDebug.Log("first");
        NimboDebug.Log("second");
        // Keys come out in the order they were first added, k before frames, although the lines
        // were logged after both.
        Assert.Equal($"LogName: BasicLog\n{Equals57}\nk: 2\nframes: 60\n{Equals57}\nfirst\nsecond", NimboDebug.BasicLogObject.Output);

        var page = new NimboDebug("Page", isShowGUI: false);
        page.AddLog("only");
        // Without keys the single separator stands directly before the lines.
        Assert.Equal($"LogName: Page\n{Equals57}\nonly", page.Output);
    }

    [Fact]
    public void InDebugModeAMissingObjectOrAMismatchedFormatFails()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: true));
        Assert.Throws<ArgumentNullException>(() => NimboDebug.Log(null!));
        Assert.Throws<ArgumentNullException>(() => NimboDebug.LogKey("k", null!));
        Assert.Throws<FormatException>(() => NimboDebug.LogFormat("{0}-{1}", 1));
        // "{x}" is not a numbered placeholder, so it fails however many arguments are given.
        Assert.Throws<FormatException>(() => NimboDebug.LogErrorFormat("{x}", 1));
    }

    [Fact]
    public void ClearEmptiesLinesAndKeysAlsoOutsideDebugMode()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: true));
        NimboDebug.Log("line");
        NimboDebug.LogKey("k", "v");

        // Logging calls do nothing from here on, but Clear must still work: it does not depend on
        // the mode.
        BasicConfig.OverrideDebugMode(false);
        NimboDebug.BasicLogObject.Clear();

        Assert.Empty(NimboDebug.BasicLogObject.Logs);
        Assert.Equal("LogName: BasicLog\n", NimboDebug.BasicLogObject.Output);
    }

    [Fact]
    public void LogsAskingToBeShownAreListedInCreationOrder()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: true));
        var first = new NimboDebug("Nimbo.AssetBundle.AssetBundleLog", isShowGUI: true);
        _ = new NimboDebug("hidden", isShowGUI: false);
        // The shared log joins the list only when it is first used, which puts it behind the page
        // made earlier; the hidden page is left out.
        NimboDebug.Log("creates the shared log");

        Assert.Equal([first, NimboDebug.BasicLogObject], NimboDebug.ShownLogs);
    }

    [Fact]
    public void EachRunStartsWithAFreshSharedLogAndSwitches()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: true));
        NimboDebug.Log("from the first run");
        NimboDebug.MirrorToStandardError = true;
        // By now a stored line, the mirroring switch and the override all differ from a fresh
        // start, so Restart has something to undo in each.
        BasicConfig.OverrideDebugMode(false);

        host.Restart();

        // The configuration file still says true, so true here means that the override to false is
        // gone.
        Assert.True(BasicConfig.Required.IsDebugMode);
        Assert.False(NimboDebug.MirrorToStandardError);
        Assert.Empty(NimboDebug.BasicLogObject.Logs);
        Assert.Equal([NimboDebug.BasicLogObject], NimboDebug.ShownLogs);
    }

    [Fact]
    public void MirroringWritesEveryStoredLineToStandardError()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: true));
        // Console.Error belongs to the whole process; the finally block puts it back so that a
        // failure here does not redirect the output of other tests.
        var previous = Console.Error;
        using var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            NimboDebug.Log("not mirrored");
            NimboDebug.MirrorToStandardError = true;
            NimboDebug.LogWarning("w");
            new NimboDebug("Page", isShowGUI: false).AddLog("p");
            // Keyed values are stored but not mirrored, so this one must be absent from the
            // captured text.
            NimboDebug.LogKey("keys are status values", 1);
        }
        finally
        {
            Console.SetError(previous);
        }

        // Each mirrored line carries the name of its log in brackets. The first line is missing
        // because the switch was still off when it was logged.
        Assert.Equal($"[BasicLog] <color=yellow>w</color>{Environment.NewLine}[Page] p{Environment.NewLine}", captured.ToString());
    }

    [Fact]
    public void WriteLogsToFileWritesTheSharedLinesInDebugModeOnly()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: true));
        NimboDebug.Log("one");
        NimboDebug.WriteLogsToFile("run.log", isAdditive: false);
        NimboDebug.Log("two");
        // Appending writes the whole log again, not just what is new: "one" from the first call is
        // followed by "one" and "two".
        NimboDebug.WriteLogsToFile("run.log", isAdditive: true);

        var file = Path.Combine(Engine.Application.PersistentDataPath, NimboDebug.OutputLogPath, "run.log");
        Assert.Equal("one\none\ntwo\n", File.ReadAllText(file));

        // Without isAdditive the file is replaced, so the repeated "one" disappears.
        NimboDebug.WriteLogsToFile("run.log", isAdditive: false);
        Assert.Equal("one\ntwo\n", File.ReadAllText(file));

        BasicConfig.OverrideDebugMode(false);
        NimboDebug.WriteLogsToFile("off.log", isAdditive: false);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(file)!, "off.log")));
    }

    [Fact]
    public void LinesFromSeveralThreadsAreAllKeptWhileTheMainThreadReadsThePage()
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode: true));
        const int threads = 4, lines = 2000;
        // One place for each writer and one for the main thread, so the writers begin together and
        // the reading overlaps with them.
        using var start = new Barrier(threads + 1);
        var writers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < lines; i++)
            {
                NimboDebug.Log($"{t}:{i}");
                NimboDebug.LogKey($"thread {t}", i);
                // True for i = 0, 500, 1000 and 1500, so each thread makes four shown pages.
                if (i % 500 == 0) _ = new NimboDebug($"page {t}-{i}", isShowGUI: true);
            }
        })).ToList();
        writers.ForEach(w => w.Start());
        start.SignalAndWait();
        while (writers.Any(w => w.IsAlive))
        {
            // Reading while others write is the point of this loop: a list enumerated without
            // protection could throw here.
            _ = NimboDebug.BasicLogObject.Output;
            _ = NimboDebug.ShownLogs.Count;
        }

        var kept = NimboDebug.BasicLogObject.Logs;
        Assert.Equal(threads * lines, kept.Count);
        // How the threads interleave is left open, but the lines of one thread must keep their own
        // order from 0 to 1999.
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, lines).Select(i => $"{t}:{i}"), kept.Where(l => l.StartsWith($"{t}:", StringComparison.Ordinal)));
        Assert.Equal(threads, NimboDebug.BasicLogObject.KeyLogs.Count);
        // The shared log and 4 threads with 4 pages each: 17.
        Assert.Equal(1 + threads * (lines / 500), NimboDebug.ShownLogs.Count);
        // Several threads may ask for the shared log first, yet just one may be created.
        Assert.Single(NimboDebug.ShownLogs, l => l.LogName == NimboDebug.BasicLogName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_key_or_an_empty_file_path_does_nothing_outside_debug_mode_and_fails_clearly_inside_it(bool debugMode)
    {
        using var host = new ConfiguredHost(ConfiguredHost.Config(debugMode));
        var page = new NimboDebug("Page", isShowGUI: false);
        // Wrapped as actions so that each call is judged on its own: an exception from one does
        // not keep the next from running.
        Action[] calls =
        [
            () => NimboDebug.LogKey(null!, 1),
            () => page.AddKey(null!, 1),
            () => NimboDebug.WriteLogsToFile("", isAdditive: false),
            () => NimboDebug.WriteLogsToFile(null!, isAdditive: true),
        ];

        foreach (var call in calls)
        {
            // ThrowsAny also accepts derived types, so ArgumentNullException for null and
            // ArgumentException for the empty path both pass.
            if (debugMode) Assert.ThrowsAny<ArgumentException>(call);
            else call();
        }
        // Holds in both modes: a refused key leaves no entry behind.
        Assert.Empty(page.KeyLogs);
        Assert.Empty(NimboDebug.BasicLogObject.KeyLogs);
    }
}
