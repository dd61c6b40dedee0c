namespace Engine;

/// <summary>
/// Recognises one press that begins near the left edge of the screen and, without letting go,
/// reaches near the right edge. Fed one <see cref="PrimaryPointer"/> a frame, so tests can drive
/// it without a window; letting go (or a cancelled touch) forgets a half-done swipe.
/// </summary>
public sealed class EdgeSwipe(float edgeWidth = EdgeSwipe.DefaultEdgeWidth)
{
    public const float DefaultEdgeWidth = 100f;

    /// <summary>How close to an edge, in device pixels, the press has to be (strictly closer).</summary>
    public float EdgeWidth { get; } = edgeWidth;

    /// <summary>The current press has been near the left edge and has not let go since.</summary>
    public bool IsArmed { get; private set; }

    /// <summary>One frame's check; true in the frame the armed press reaches the right edge (which disarms it).</summary>
    public bool Step(PrimaryPointer pointer, float screenWidth)
    {
        if (pointer.IsReleased)
        {
            IsArmed = false;
            return false;
        }
        if (!pointer.IsHeld) return false;
        if (IsArmed)
        {
            if (pointer.Position.X <= screenWidth - EdgeWidth) return false;
            IsArmed = false;
            return true;
        }
        if (pointer.Position.X < EdgeWidth) IsArmed = true;
        return false;
    }

    /// <summary>Checks this frame's input against the current screen width.</summary>
    public bool StepFromInput() => Step(PrimaryPointer.Current, Screen.Width);

    public void Reset() => IsArmed = false;
}
