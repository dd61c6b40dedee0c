using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Chooses a canvas's scale factor. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the canvas
/// is laid out in reference pixels and scaled to the screen, blending (logarithmically) between
/// matching the width (<see cref="MatchWidthOrHeight"/> 0) and matching the height (1).
/// </summary>
public sealed class CanvasScaler : Component
{
    private float match;

    public CanvasScaleMode UiScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The scale factor in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800, 600);

    /// <summary>0 matches the width, 1 the height; values between blend the two.</summary>
    public float MatchWidthOrHeight { get => match; set => match = Math.Clamp(value, 0f, 1f); }

    /// <summary>Device pixels per canvas unit for the current screen.</summary>
    public float CurrentScaleFactor => UiScaleMode == CanvasScaleMode.ConstantPixelSize
        ? ScaleFactor
        : Compute(ReferenceResolution, new Vector2(Screen.Width, Screen.Height), match);

    /// <summary>The scale that fits <paramref name="reference"/> to <paramref name="screen"/> with the given match.</summary>
    public static float Compute(Vector2 reference, Vector2 screen, float matchWidthOrHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        var t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * t);
    }
}
