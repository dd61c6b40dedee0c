using System.Numerics;

namespace Engine;

/// <summary>
/// This frame's primary pointer (the mouse, or the first touch): whether it is held, whether it
/// let go this frame (a cancelled touch lets go too) and where it is, in device pixels from the
/// bottom left.
/// </summary>
public readonly record struct PrimaryPointer(bool IsHeld, bool IsReleased, Vector2 Position)
{
    /// <summary>The primary pointer of the current input snapshot.</summary>
    public static PrimaryPointer Current
    {
        get
        {
            if (Input.TouchCount == 0) return default;
            var touch = Input.GetTouch(0);
            var released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            return new PrimaryPointer(!released, released, touch.Position);
        }
    }
}
