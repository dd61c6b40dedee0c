/*
 * Plays a scripted two-finger touch and records what InputManager answers after each frame, then
 * compares the six snapshots in turn.
 */
using System.Numerics;
using Engine;
using Nimbo;

namespace Zandor.Tests.Gameplay;

public class InputManagerTests
{
    [Fact]
    public void Queries_follow_the_touches_of_the_frame()
    {
        using var host = new TestHost();
        var a = new Vector2(10, 20);
        // The offset from a is 30 by 40, which gives the distance of 50 expected below.
        var b = new Vector2(40, 60);
        Input.Play(new ScriptedInput()
            .At(1, InputEvent.Down(a))
            .At(2, InputEvent.Down(b, finger: 1))
            .At(3, InputEvent.Up(b, finger: 1))
            .At(4, InputEvent.Up(a)));
        var seen = new List<(bool Began, bool End, Vector2 Single, Vector2 First, float Distance, bool Double)>();
        for (var i = 0; i < 6; i++)
        {
            // Running one frame at a time matters because the began and end answers hold for a
            // single frame. Frames count from 0, so seen[1] shows the event scripted at 1.
            host.RunFrames(1);
            seen.Add((InputManager.IsBeganSingleTap, InputManager.IsEndSingleTap, InputManager.SinglePosition,
                InputManager.FirstPosition, InputManager.DoubleDistance, InputManager.IsDoubleTap));
        }
        Assert.Equal((false, false, Vector2.Zero, Vector2.Zero, 0f, false), seen[0]);
        Assert.Equal((true, false, a, a, 0f, false), seen[1]);
        // With two fingers down the single-tap position falls back to zero, while FirstPosition
        // keeps following the first finger.
        Assert.Equal((false, false, Vector2.Zero, a, 50f, true), seen[2]);
        Assert.Equal((false, false, Vector2.Zero, a, 50f, true), seen[3]); // the second finger's lift frame still counts two
        // The last finger's lift frame still reports its position; the zeros come one frame later.
        Assert.Equal((false, true, a, a, 0f, false), seen[4]);
        Assert.Equal((false, false, Vector2.Zero, Vector2.Zero, 0f, false), seen[5]);
    }
}
