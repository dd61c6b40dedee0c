using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The state of one pointer (finger) as the event system sees it; handed to pointer handlers.
/// One instance per finger, reused from frame to frame. Positions in device pixels, origin bottom left.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int fingerId) => FingerId = fingerId;

    public int FingerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost graphic under the pointer this frame, or null.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object that took the press (a pointer-down or click handler), while the pointer is down.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drag events for the current press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object the pointer is over (the hit graphic's object).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public bool IsPointerDown { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag moved the press to another object: releasing then clicks nothing.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Touched this frame; a pressed pointer that is not seen again is cancelled.</summary>
    internal bool Seen;
}
