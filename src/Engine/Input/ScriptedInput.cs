using System.Numerics;

namespace Engine;

/// <summary>
/// A list of input events at given frame numbers, fed into the same queue as the window's
/// input. Build one with the fluent methods and hand it to <see cref="Input.Play"/>.
/// </summary>
public sealed class ScriptedInput
{
    private readonly List<(int Frame, InputEvent Event)> events = [];
    private int next;

    public int EventCount => events.Count;

    public bool IsFinished => next >= events.Count;

    /// <summary>Adds an event at <paramref name="frame"/>, after the events already scripted for that frame.</summary>
    public ScriptedInput At(int frame, InputEvent e)
    {
        var index = events.Count;
        while (index > next && events[index - 1].Frame > frame) index--;
        events.Insert(index, (frame, e));
        return this;
    }

    public ScriptedInput Tap(int frame, Vector2 position, int finger = 0) =>
        At(frame, InputEvent.Down(position, finger)).At(frame + 1, InputEvent.Up(position, finger));

    /// <summary>Presses <paramref name="key"/> on <paramref name="frame"/> and lets it go <paramref name="holdFrames"/> frames later.</summary>
    public ScriptedInput Key(int frame, KeyCode key, int holdFrames = 1) =>
        At(frame, InputEvent.KeyPress(key)).At(frame + Math.Max(holdFrames, 0), InputEvent.KeyRelease(key));

    /// <summary>Presses at <paramref name="from"/> on <paramref name="startFrame"/>, moves evenly to <paramref name="to"/> over <paramref name="frames"/> frames, then lifts.</summary>
    public ScriptedInput Drag(int startFrame, Vector2 from, Vector2 to, int frames, int finger = 0)
    {
        At(startFrame, InputEvent.Down(from, finger));
        for (var i = 1; i <= frames; i++) At(startFrame + i, InputEvent.Move(Vector2.Lerp(from, to, (float)i / frames), finger));
        return At(startFrame + frames + 1, InputEvent.Up(to, finger));
    }

    /// <summary>Moves the due events into the input queue.</summary>
    internal void Feed(int frame, List<InputEvent> queue)
    {
        while (next < events.Count && events[next].Frame <= frame) queue.Add(events[next++].Event);
    }
}
