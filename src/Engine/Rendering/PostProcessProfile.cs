namespace Engine.Rendering;

/// <summary>The effects a <see cref="PostProcessVolume"/> applies.</summary>
public sealed class PostProcessProfile
{
    public ChromaticAberration ChromaticAberration { get; } = new();

    public Vignette Vignette { get; } = new();
}
