namespace Engine.Rendering;

/// <summary>The post-processing the picture gets this frame, blended from the active volumes.</summary>
public readonly record struct PostProcessSettings(
    float ChromaticAberration,
    float Vignette,
    float VignetteSmoothness,
    Color VignetteColor)
{
    public bool IsEmpty => ChromaticAberration <= 0 && Vignette <= 0;
}
