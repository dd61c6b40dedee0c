namespace Engine.Cameras;

/// <summary>A blend between two views: its style and its length in seconds.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Duration)
{
    public static readonly CameraBlend Cut = new(CameraBlendStyle.Cut, 0f);

    /// <summary>True when the blend has no length to run.</summary>
    public bool IsCut => Style == CameraBlendStyle.Cut || Duration <= 0f;

    /// <summary>Progress 0..1 of the view change at <paramref name="elapsed"/> seconds into the blend.</summary>
    public float Evaluate(float elapsed)
    {
        if (IsCut) return 1f;
        var t = Math.Clamp(elapsed / Duration, 0f, 1f);
        return Style == CameraBlendStyle.Linear ? t : t * t * (3f - 2f * t);
    }
}
