/*
 * Pins down how queued and scripted input events turn into the touch, mouse and key state that
 * game code polls. Events go in through Enqueue or Play, and a tick of the host applies them, so
 * state is read after a tick and describes that frame alone. One finger goes through at most one
 * press or release per frame; a further one waits for the next. Capture and Describe turn the
 * state into short strings, so a test compares a whole sequence at once.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class InputTests : EngineTest
{
    /// <summary>
    /// Script frame 0 is the first tick. Frame 2 has no event, so the held finger is Stationary
    /// with a zero delta. At frame 3 the delta is measured from the last position: (130, 220) minus
    /// (110, 200) gives (20, 20).
    /// </summary>
    [Fact]
    public void A_scripted_drag_reports_every_phase_with_positions_and_deltas()
    {
        Input.Play(new ScriptedInput()
            .At(0, InputEvent.Down(new Vector2(100, 200)))
            .At(1, InputEvent.Move(new Vector2(110, 200)))
            .At(3, InputEvent.Move(new Vector2(130, 220)))
            .At(4, InputEvent.Up(new Vector2(130, 220))));

        var frames = Capture(6);

        Assert.Equal(
        [
            "Began (100, 200) d(0, 0)",
            "Moved (110, 200) d(10, 0)",
            "Stationary (110, 200) d(0, 0)",
            "Moved (130, 220) d(20, 20)",
            "Ended (130, 220) d(0, 0)",
            "",
        ], frames);
    }

    /// <summary>
    /// Applying both events at once would hide the tap from code that polls once a frame, so the
    /// release is held back until the second tick.
    /// </summary>
    [Fact]
    public void A_press_and_release_inside_one_frame_reports_began_then_ended_a_frame_later()
    {
        Input.Enqueue(InputEvent.Down(new Vector2(5, 5)));
        Input.Enqueue(InputEvent.Up(new Vector2(5, 5)));

        Host.Tick();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.True(Input.GetMouseButtonDown(0));
        Host.Tick();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Host.Tick();
        Assert.Equal(0, Input.TouchCount);
        // The mouse position stays where the last touch ended, even with no touch left.
        Assert.Equal(new Vector2(5, 5), Input.MousePosition);
    }

    /// <summary>
    /// The release scripted for frame 0 is reported at frame 1, which pushes the press scripted for
    /// frame 1 on to frame 2. The release at frame 3 is then on time again.
    /// </summary>
    [Fact]
    public void A_tap_that_ends_in_its_first_frame_does_not_swallow_the_next_press()
    {
        Input.Play(new ScriptedInput()
            .At(0, InputEvent.Down(new Vector2(1, 1)))
            .At(0, InputEvent.Up(new Vector2(1, 1)))
            .At(1, InputEvent.Down(new Vector2(2, 2)))
            .At(3, InputEvent.Up(new Vector2(2, 2))));

        Assert.Equal(["Began (1, 1) d(0, 0)", "Ended (1, 1) d(0, 0)", "Began (2, 2) d(0, 0)", "Ended (2, 2) d(0, 0)", ""], Capture(5));
    }

    [Fact]
    public void Events_at_the_same_frame_keep_the_order_they_were_scripted_in()
    {
        // a long drag on one finger while another is pressed, lifted and pressed again at one frame
        Input.Play(new ScriptedInput()
            .Drag(0, new Vector2(0, 0), new Vector2(200, 0), frames: 20, finger: 0)
            .At(0, InputEvent.Down(new Vector2(50, 50), finger: 1))
            .At(1, InputEvent.Up(new Vector2(50, 50), finger: 1))
            .At(1, InputEvent.Down(new Vector2(60, 60), finger: 1)));

        var finger1 = new List<string>();
        for (var frame = 0; frame < 4; frame++)
        {
            Host.Tick();
            finger1.Add(string.Join("", Input.Touches.Where(t => t.FingerId == 1).Select(Describe)));
        }

        Assert.Equal(["Began (50, 50) d(0, 0)", "Ended (50, 50) d(0, 0)", "Began (60, 60) d(0, 0)", "Stationary (60, 60) d(0, 0)"], finger1);
    }

    /// <summary>
    /// A drag over 3 frames fills five ticks: the press, three moves and the lift. The tap of
    /// finger 1 falls inside it and must not disturb its phases.
    /// </summary>
    [Fact]
    public void Fingers_are_tracked_independently()
    {
        Input.Play(new ScriptedInput()
            .Drag(0, new Vector2(0, 0), new Vector2(30, 0), frames: 3, finger: 0)
            .Tap(1, new Vector2(500, 500), finger: 1));

        var frames = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            Host.Tick();
            // Sorted by finger, so the result does not depend on the order in which touches are
            // listed.
            frames.Add(string.Join(" | ", Input.Touches.OrderBy(t => t.FingerId).Select(t => $"{t.FingerId} {t.Phase}")));
        }

        Assert.Equal(["0 Began", "0 Moved | 1 Began", "0 Moved | 1 Ended", "0 Moved", "0 Ended"], frames);
    }

    [Fact]
    public void Keys_and_typed_text_last_one_frame_and_held_keys_stay_down()
    {
        Input.Enqueue(InputEvent.KeyPress(KeyCode.Space));
        Input.Enqueue(InputEvent.Char('o'));
        Input.Enqueue(InputEvent.Char('k'));
        Host.Tick();
        Assert.Equal((true, true, true, "ok"), (Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.AnyKeyDown, Input.InputString));
        Host.Tick();
        Assert.Equal((false, true, ""), (Input.GetKeyDown(KeyCode.Space), Input.GetKey(KeyCode.Space), Input.InputString));
        Input.Enqueue(InputEvent.KeyRelease(KeyCode.Space));
        Host.Tick();
        Assert.Equal((true, false), (Input.GetKeyUp(KeyCode.Space), Input.GetKey(KeyCode.Space)));
    }

    [Fact]
    public void Events_from_another_thread_take_effect_at_the_next_frame()
    {
        var sender = new Thread(() => Input.Enqueue(InputEvent.Down(new Vector2(7, 8))));
        sender.Start();
        // After the join the event is surely queued, so a touch count of 0 shows that it waits for
        // a tick and is not merely late.
        sender.Join();
        Assert.Equal(0, Input.TouchCount);
        Host.Tick();
        Assert.Equal(new Vector2(7, 8), Input.GetTouch(0).Position);
    }

    /// <summary>
    /// Ticks once per entry and describes only the first touch, which suits scripts with a single
    /// finger. A frame without touches gives an empty string.
    /// </summary>
    private List<string> Capture(int frames)
    {
        var result = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            Host.Tick();
            result.Add(Input.TouchCount == 0 ? "" : Describe(Input.GetTouch(0)));
        }
        return result;
    }

    private static string Describe(Touch t) =>
        $"{t.Phase} ({t.Position.X:0}, {t.Position.Y:0}) d({t.DeltaPosition.X:0}, {t.DeltaPosition.Y:0})";
}
