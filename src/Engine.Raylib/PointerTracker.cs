using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Turns the mouse into finger 0. A press only counts on the picture (a press on a black bar is
/// ignored); once pressed, the finger follows the mouse clamped to the picture's edge until released.
/// Without a press, movement over the picture is reported as hover.
/// </summary>
public sealed class PointerTracker
{
    private bool pressing;
    private bool hasLast;
    private Vector2 last;

    public bool IsPressing => pressing;

    /// <summary>One frame of mouse state; adds the resulting events to <paramref name="output"/>.</summary>
    public void Step(bool pressed, bool down, Vector2 window, Letterbox box, List<InputEvent> output)
    {
        var device = box.ToDevice(window);
        var moved = !hasLast || device != last;
        if (!pressing && pressed && box.Contains(window))
        {
            pressing = true;
            output.Add(InputEvent.Down(device));
        }
        else if (pressing && moved) output.Add(InputEvent.Move(device));
        else if (!pressing && moved && box.Contains(window)) output.Add(InputEvent.Move(device));
        else if (!pressing) return; // hovering over a bar: nothing to say
        last = device;
        hasLast = true;
        if (pressing && !down)
        {
            pressing = false;
            output.Add(InputEvent.Up(device));
        }
    }
}
