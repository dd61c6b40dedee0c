/*
 * Tests a swipe that is armed by a press near the left edge and completes when the pointer passes
 * close to the right edge. Completions feeds hand-made pointer frames to Step and returns the
 * indices at which it reported completion, so an expected array holds frame numbers and an empty
 * one means never. The later tests play scripted events through the host instead, to cover
 * releases and cancelled touches as Input reports them.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests;

public sealed class EdgeSwipeTests : EngineTest
{
    private const float Width = 1080;

    private static PrimaryPointer Held(float x) => new(IsHeld: true, IsReleased: false, new Vector2(x, 500));

    private static PrimaryPointer Released(float x) => new(IsHeld: false, IsReleased: true, new Vector2(x, 500));

    /// <summary>Steps through the pointer's frames and gives the frames in which the swipe completed.</summary>
    private static int[] Completions(EdgeSwipe swipe, params PrimaryPointer[] frames) =>
        frames.Select((p, i) => (Done: swipe.Step(p, Width), Frame: i)).Where(f => f.Done).Select(f => f.Frame).ToArray();

    [Theory]
    [InlineData(50f, new[] { 2 })]
    [InlineData(99.5f, new[] { 2 })]
    [InlineData(100f, new int[0])] // exactly at the edge width is not near the edge
    [InlineData(150f, new int[0])]
    public void A_press_opens_only_when_it_starts_within_the_edge_and_reaches_the_right_edge(float startX, int[] expected)
    {
        var swipe = new EdgeSwipe();

        // With a width of 1080, x = 1000 in frame 2 is the first position past 980. Frame 3 is
        // further still but reports nothing, so one press completes at most once.
        Assert.Equal(expected, Completions(swipe, Held(startX), Held(540), Held(1000), Held(1070), Released(1070)));
    }

    [Fact]
    public void Letting_go_in_the_middle_forgets_the_swipe_so_a_new_press_at_the_right_edge_does_nothing()
    {
        var swipe = new EdgeSwipe();

        // The second press is already past the right-hand limit, yet it began there and not at the
        // left edge, so it must not inherit the first press's start.
        Assert.Empty(Completions(swipe, Held(50), Held(540), Released(540), Held(1070), Held(1075)));
        Assert.False(swipe.IsArmed);
    }

    [Fact]
    public void The_right_edge_must_be_passed_strictly()
    {
        var swipe = new EdgeSwipe();

        // Width - 100 is 980, exactly on the limit, and does not count; 981 in frame 2 does.
        Assert.Equal([2], Completions(swipe, Held(10), Held(Width - 100), Held(Width - 99)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Real_input_a_release_or_a_cancelled_touch_disarms_it(bool cancel)
    {
        var swipe = new EdgeSwipe();
        var end = cancel ? InputEvent.Cancel(new Vector2(540, 500)) : InputEvent.Up(new Vector2(540, 500));
        Input.Play(new ScriptedInput()
            .At(0, InputEvent.Down(new Vector2(40, 500)))
            .At(1, InputEvent.Move(new Vector2(540, 500)))
            .At(2, end)
            .At(4, InputEvent.Down(new Vector2(1070, 500)))
            .At(5, InputEvent.Move(new Vector2(1075, 500))));
        var armed = new List<bool>();
        var completed = false;
        for (var i = 0; i < 7; i++)
        {
            Host.Tick();
            // The step follows the tick so that it sees that frame's input. The |= operator
            // evaluates its right side even when completed is already true, so no frame is
            // skipped.
            completed |= swipe.StepFromInput();
            armed.Add(swipe.IsArmed);
        }

        Assert.False(completed);
        Assert.Equal([true, true, false, false, false, false, false], armed);
    }

    [Fact]
    public void A_cancelled_touch_ends_with_the_cancelled_phase_and_is_gone_the_frame_after()
    {
        Input.Play(new ScriptedInput()
            .At(0, InputEvent.Down(new Vector2(10, 10)))
            .At(1, InputEvent.Cancel(new Vector2(20, 10))));

        Host.Tick();
        // The second tick delivers the cancel, and the touch stays readable for that one frame.
        Host.Tick();
        Assert.Equal((TouchPhase.Canceled, new Vector2(20, 10)), (Input.GetTouch(0).Phase, Input.GetTouch(0).Position));
        // A cancel must not pass for a click, so no button release is reported.
        Assert.False(Input.GetMouseButtonUp(0));
        Host.Tick();
        Assert.Equal(0, Input.TouchCount);
    }
}
