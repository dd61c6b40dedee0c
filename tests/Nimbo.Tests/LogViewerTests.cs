/*
 * Exercises the log viewer through scripted touches and real frames: when it is created, which
 * swipe opens it, and what its buttons and names do. The viewer does not exist until a shown log
 * is made in debug mode, so tests log something before they use LogViewer.Instance. Play and
 * TapGui queue input starting at the current frame and then run frames until it has been handled.
 * Dispose also fails any test during which the host recorded an error.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Nimbo.Tests;

public sealed class LogViewerTests : IDisposable
{
    private readonly ConfiguredHost host = new(ConfiguredHost.Config(debugMode: true));

    private static float Right => Screen.Width - 30;

    private void Frames(int count) => host.Host.RunFrames(count);

    private void Play(ScriptedInput script)
    {
        Input.Play(script);
        // One frame per event plus 30 to spare. The script of six events that ends 8 frames after
        // its start gets 36.
        Frames(script.EventCount + 30);
    }

    /// <summary>A press and lift at a point given in GUI coordinates (top left origin).</summary>
    private void TapGui(Vector2 gui)
    {
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, new Vector2(gui.X, Screen.Height - gui.Y)));
        Frames(3);
    }

    private LogViewer OpenViewer()
    {
        // Without a log there would be no instance to open; the line also gives the Reset test
        // content to clear.
        NimboDebug.Log("first line");
        Play(new ScriptedInput().Drag(Time.FrameCount, new Vector2(40, 900), new Vector2(Right, 900), frames: 20));
        var viewer = LogViewer.Instance!;
        Assert.True(viewer.IsShowLog);
        return viewer;
    }

    [Fact]
    public void The_first_shown_log_makes_the_viewer_with_BasicLog_selected_and_later_logs_join_in_order()
    {
        // Made before the first basic log, so it comes first in the list; BasicLog is selected all
        // the same, by name and not by position.
        var page = new NimboDebug("Network", isShowGUI: true);
        NimboDebug.Log("hello");
        _ = new NimboDebug("Hidden", isShowGUI: false);
        Frames(1);

        var viewer = LogViewer.Instance!;
        Assert.Equal(["Network", "BasicLog"], viewer.DebugList.Select(l => l.LogName));
        Assert.Same(NimboDebug.BasicLogObject, viewer.ShowLog);
        Assert.Same(page, viewer.DebugList[0]);
        Assert.False(viewer.IsShowLog);
    }

    [Fact]
    public void Outside_debug_mode_no_viewer_is_made()
    {
        // The host was built with debug mode on, so it is overridden before the first log could
        // create a viewer.
        BasicConfig.OverrideDebugMode(false);
        NimboDebug.Log("nothing");
        _ = new NimboDebug("Page", isShowGUI: true);
        Frames(2);

        Assert.Null(LogViewer.Instance);
    }

    [Fact]
    public void A_log_made_on_a_worker_thread_makes_the_viewer_on_the_main_thread_and_is_listed()
    {
        var worker = new Thread(() => new NimboDebug("Worker page", isShowGUI: true).AddLog("from the worker"));
        worker.Start();
        // Join makes sure the log exists before the null check, which shows that creation waits
        // for a frame on the main thread.
        worker.Join();
        Assert.Null(LogViewer.Instance);

        Frames(2);

        Assert.Equal(["Worker page"], LogViewer.Instance!.DebugList.Select(l => l.LogName));
        Assert.Null(LogViewer.Instance.ShowLog); // no "BasicLog": nothing shown until a name is pressed
    }

    /// <summary>
    /// The start must lie below 100: 99 opens the viewer and 100 does not.
    /// </summary>
    public static TheoryData<float, bool> Starts() => new()
    {
        { 50, true },
        { 99, true },
        { 100, false },
        { 150, false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_drag_to_the_right_edge_opens_the_viewer_only_from_the_left_edge(float startX, bool opens)
    {
        NimboDebug.Log("line");
        Play(new ScriptedInput().Drag(Time.FrameCount, new Vector2(startX, 900), new Vector2(Right, 900), frames: 20));

        Assert.Equal(opens, LogViewer.Instance!.IsShowLog);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Letting_go_midway_then_pressing_at_the_right_edge_keeps_it_closed(bool cancelled)
    {
        NimboDebug.Log("line");
        var start = Time.FrameCount;
        var middle = new Vector2(Screen.Width / 2f, 900);
        // The first touch starts at the left edge and ends midway, by lift or by cancel. The
        // second is only at the right edge, so the viewer would open if the start at the left were
        // still remembered.
        Play(new ScriptedInput()
            .At(start, InputEvent.Down(new Vector2(40, 900)))
            .At(start + 2, InputEvent.Move(middle))
            .At(start + 3, cancelled ? InputEvent.Cancel(middle) : InputEvent.Up(middle))
            .At(start + 5, InputEvent.Down(new Vector2(Right, 900)))
            .At(start + 6, InputEvent.Move(new Vector2(Right + 5, 900)))
            .At(start + 8, InputEvent.Up(new Vector2(Right + 5, 900))));

        Assert.False(LogViewer.Instance!.IsShowLog);
        Assert.False(LogViewer.Instance.IsLeftOver);
    }

    [Fact]
    public void Reset_empties_every_log_but_keeps_the_names_and_Close_closes()
    {
        var page = new NimboDebug("Page", isShowGUI: true);
        page.AddLog("page line");
        page.AddKey("state", 1);
        var viewer = OpenViewer();
        var area = Screen.SafeArea;
        var bottom = Screen.Height - area.YMin;

        // Reset is tapped 61 above the bottom of the safe area and Close 21 above it, both 41 in
        // from the right. These offsets are fixed here, not read from the layout, so moving the
        // buttons means changing them.
        TapGui(new Vector2(area.XMax - 41, bottom - 61));
        Assert.Empty(NimboDebug.BasicLogObject.Logs);
        Assert.Equal((0, 0), (page.Logs.Count, page.KeyLogs.Count));
        Assert.Equal(["Page", "BasicLog"], viewer.DebugList.Select(l => l.LogName));
        Assert.True(viewer.IsShowLog);

        TapGui(new Vector2(area.XMax - 41, bottom - 21));
        Assert.False(viewer.IsShowLog);
    }

    [Fact]
    public void Pressing_a_name_shows_that_log_and_the_skins_box_style_stays_as_it_was()
    {
        var page = new NimboDebug("Page", isShowGUI: true);
        var viewer = OpenViewer();
        Assert.Same(NimboDebug.BasicLogObject, viewer.ShowLog);
        var top = Screen.Height - Screen.SafeArea.YMax;

        // The names start at the top left, and the first belongs to Page because it was made
        // before the basic log.
        TapGui(new Vector2(Screen.SafeArea.X + 75, top + 40));

        Assert.Same(page, viewer.ShowLog);
        // The skin is shared, so an alignment changed while drawing the page and not put back
        // would alter other boxes.
        Assert.Equal(TextAnchor.UpperCenter, Gui.Skin.Box.Alignment);
    }

    [Fact]
    public void Reset_closes_and_forgets_a_half_done_swipe()
    {
        var viewer = OpenViewer();
        // A press with no lift leaves the swipe pending when Reset is called.
        Input.Play(new ScriptedInput().At(Time.FrameCount, InputEvent.Down(new Vector2(40, 900))));
        Frames(2);

        viewer.Reset();

        Assert.Equal((false, false), (viewer.IsShowLog, viewer.IsLeftOver));
    }

    public void Dispose()
    {
        // The host goes first, so errors recorded during its shutdown count too.
        host.Dispose();
        Assert.Empty(host.Errors);
    }
}
