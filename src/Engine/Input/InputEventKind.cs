namespace Engine;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,

    /// <summary>The system took the touch away (a call, a gesture of its own): it ends without a release.</summary>
    PointerCancel,
    KeyDown,
    KeyUp,
    Character,
}
