/*
 * Carries one input change by value to Input, whose frame step switches on the kind and reads only
 * the fields that kind uses.
 */
using System.Numerics;

namespace Engine;

/// <summary>A raw input event from the window, a script or a bot; positions in device pixels, bottom-left origin.</summary>
public readonly record struct InputEvent(InputEventKind Kind, int FingerId = 0, Vector2 Position = default, KeyCode Key = KeyCode.None, char Character = '\0')
{
    public static InputEvent Down(Vector2 position, int finger = 0) => new(InputEventKind.PointerDown, finger, position);
    /// <summary>
    /// Without a press, only finger 0 has an effect: its hover updates the mouse position.
    /// </summary>
    public static InputEvent Move(Vector2 position, int finger = 0) => new(InputEventKind.PointerMove, finger, position);
    public static InputEvent Up(Vector2 position, int finger = 0) => new(InputEventKind.PointerUp, finger, position);
    /// <summary>
    /// Ends the touch as Canceled, so GetMouseButtonUp stays false.
    /// </summary>
    public static InputEvent Cancel(Vector2 position, int finger = 0) => new(InputEventKind.PointerCancel, finger, position);
    /// <summary>
    /// Repeats while the key is held add no new press.
    /// </summary>
    public static InputEvent KeyPress(KeyCode key) => new(InputEventKind.KeyDown, Key: key);
    public static InputEvent KeyRelease(KeyCode key) => new(InputEventKind.KeyUp, Key: key);
    public static InputEvent Char(char c) => new(InputEventKind.Character, Character: c);
}
