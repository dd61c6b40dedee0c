/*
 * Feeds scripted touches to a DragUI handle and checks the movements it publishes. The constructor
 * builds the handle and collects its published values in deltas; a test then plays input on chosen
 * frames, steps the host and compares the list. Initialize connects presses on the handle to the
 * drag, so a test that relies on real presses calls it first.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using R3;

namespace Zandor.Tests.UI;

public sealed class DragUITests : IDisposable
{
    private readonly TestHost host = new();
    private readonly List<Vector2> deltas = [];
    private readonly DragUI drag;

    public DragUITests()
    {
        // The host field is initialised before this body runs, so the canvas is built on a live
        // host. The handle is 200 units square and centred, which puts (540, 960) at its middle
        // and (100, 100) well outside.
        var canvas = UiFactory.CreateCanvas("Canvas", new Vector2(1080, 1920));
        var element = UiFactory.CreateImage("Handle", canvas.Transform, Color.White);
        element.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        drag = element.SceneObject.AddComponent<DragUI>();
        drag.DragAsObservable.Subscribe(deltas.Add);
    }

    [Fact]
    public void A_press_on_the_element_publishes_each_frames_movement_until_the_finger_lifts()
    {
        drag.Initialize();
        var start = Time.FrameCount;
        Input.Play(new ScriptedInput()
            .At(start, InputEvent.Down(new Vector2(540, 960)))
            .At(start + 1, InputEvent.Move(new Vector2(550, 960)))
            .At(start + 2, InputEvent.Move(new Vector2(550, 980)))
            .At(start + 4, InputEvent.Up(new Vector2(550, 980))));

        // Nothing is scripted for start + 3, so that frame publishes the first zero, and the lift
        // at start + 4 publishes the second.
        host.RunFrames(8);

        // the frame the finger lifts still has one touch: it publishes, and the next frame ends the drag
        Assert.Equal([new Vector2(10, 0), new Vector2(0, 20), Vector2.Zero, Vector2.Zero], deltas);
        Assert.Same(drag.Trigger, drag.GetComponent<PointerDownTrigger>());
    }

    [Fact]
    public void A_press_beside_the_element_or_before_Initialize_starts_nothing()
    {
        // The first drag is on the handle but comes before Initialize, and the second comes after
        // it but misses the handle. Both feed the same list, so one check at the end covers the
        // two.
        Input.Play(new ScriptedInput().Drag(Time.FrameCount, new Vector2(540, 960), new Vector2(600, 960), frames: 3));
        host.RunFrames(8);
        drag.Initialize();
        Input.Play(new ScriptedInput().Drag(Time.FrameCount, new Vector2(100, 100), new Vector2(200, 100), frames: 3));
        host.RunFrames(8);

        Assert.Empty(deltas);
    }

    [Fact]
    public void Each_press_runs_its_own_drag_and_a_second_finger_ends_them()
    {
        var start = Time.FrameCount;
        Input.Play(new ScriptedInput()
            .At(start, InputEvent.Down(new Vector2(540, 960)))
            .At(start + 2, InputEvent.Move(new Vector2(545, 960)))
            .At(start + 3, InputEvent.Down(new Vector2(100, 100), finger: 1))
            .At(start + 4, InputEvent.Move(new Vector2(560, 960))));
        host.RunFrames(1);
        // Calling the handler directly, without Initialize, starts two drags on one touch. The
        // move from 540 to 545 is then published by both as (5, 0). The second finger lands on the
        // next frame and ends them, so the move to 560 adds nothing.
        drag.OnPressed();
        drag.OnPressed();

        host.RunFrames(6);

        Assert.Equal([new Vector2(5, 0), new Vector2(5, 0)], deltas);
    }

    public void Dispose() => host.Dispose();
}
