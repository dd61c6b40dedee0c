namespace Engine.Rendering;

/// <summary>Darkens (or tints) the corners of the picture.</summary>
public sealed class Vignette : PostProcessEffect
{
    private float intensity;
    private float smoothness = 0.4f;

    /// <summary>0 is off, 1 covers the corners fully.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = Clamp01(value);
    }

    /// <summary>Width of the falloff from clear to tinted, 0.01 to 1.</summary>
    public float Smoothness
    {
        get => smoothness;
        set => smoothness = Math.Max(Clamp01(value), 0.01f);
    }

    public Color Color { get; set; } = Color.Black;
}
