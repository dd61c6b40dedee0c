/*
 * Feeds PointerTracker one mouse state per frame and checks the input events it produces, in
 * device pixels with y pointing up. Frame wraps a single Step call, and the tracker remembers
 * between calls whether a press is under way and where the pointer was. The last test passes those
 * events on to the engine through Input.Enqueue and reads them back as touch phases.
 */
using System.Numerics;

namespace Engine.Raylib.Tests;

public sealed class PointerTrackerTests
{
    // a 1080x1920 device in an 800x960 window: the picture spans x 130..670
    private static readonly Letterbox Box = Letterbox.Fit(800, 960, 1080, 1920);

    private readonly PointerTracker tracker = new();
    private readonly List<InputEvent> events = [];

    /// <summary>
    /// The same list is cleared and returned each time, so a result holds only until the next call.
    /// </summary>
    private List<InputEvent> Frame(bool pressed, bool down, float x, float y)
    {
        events.Clear();
        tracker.Step(pressed, down, new Vector2(x, y), Box, events);
        return events;
    }

    [Fact]
    public void A_press_drag_and_release_on_the_picture_is_one_finger_0_touch_in_device_pixels()
    {
        Assert.Equal([InputEvent.Down(new Vector2(0, 1920))], Frame(pressed: true, down: true, 130, 0));
        Assert.Empty(Frame(false, true, 130, 0));
        Assert.Equal([InputEvent.Move(new Vector2(540, 960))], Frame(false, true, 400, 480));
        Assert.Equal([InputEvent.Up(new Vector2(540, 960))], Frame(false, false, 400, 480));
        Assert.False(tracker.IsPressing);
    }

    [Fact]
    public void A_drag_that_leaves_the_picture_follows_its_edge_and_still_ends()
    {
        Frame(true, true, 400, 480);
        Assert.Equal([InputEvent.Move(new Vector2(0, 960))], Frame(false, true, 10, 480));
        // Leaving and releasing in one frame gives the move first, so the touch ends at the
        // clamped corner.
        Assert.Equal([InputEvent.Move(new Vector2(1080, 0)), InputEvent.Up(new Vector2(1080, 0))], Frame(false, false, 790, 1000));
    }

    [Fact]
    public void Presses_on_the_bars_are_ignored_and_hovering_reports_only_over_the_picture()
    {
        Assert.Empty(Frame(true, true, 50, 480));
        // A press that began on a bar stays ignored while the button is held.
        Assert.Empty(Frame(false, true, 60, 480));
        Assert.Empty(Frame(false, false, 60, 480));
        Assert.False(tracker.IsPressing);

        Assert.Equal([InputEvent.Move(new Vector2(540, 960))], Frame(false, false, 400, 480));
        // An unchanged position reports nothing.
        Assert.Empty(Frame(false, false, 400, 480));
        Assert.Empty(Frame(false, false, 700, 480));
    }

    [Fact]
    public void The_engine_sees_the_mouse_as_a_touch_with_phases()
    {
        using var host = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "raylib-tests", Guid.NewGuid().ToString("N")), EchoLog = false });
        var phases = new List<(TouchPhase, Vector2)>();
        void Step(bool pressed, bool down, float x, float y)
        {
            // Events must be queued before the tick that turns them into touches.
            foreach (var e in Frame(pressed, down, x, y)) Input.Enqueue(e);
            host.Tick();
            foreach (var t in Input.Touches) phases.Add((t.Phase, t.Position));
        }

        Step(true, true, 400, 480);
        Step(false, true, 400, 240);
        Step(false, false, 400, 240);
        // The touch has already ended, so this extra frame must add no fourth phase.
        Step(false, false, 400, 240);

        Assert.Equal([(TouchPhase.Began, new Vector2(540, 960)), (TouchPhase.Moved, new Vector2(540, 1440)), (TouchPhase.Ended, new Vector2(540, 1440))], phases);
    }
}
