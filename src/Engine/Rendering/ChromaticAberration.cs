namespace Engine.Rendering;

/// <summary>Colour fringes that grow towards the edges of the picture; 0 is off, 1 the strongest.</summary>
public sealed class ChromaticAberration : PostProcessEffect
{
    private float intensity;

    public float Intensity
    {
        get => intensity;
        set => intensity = Clamp01(value);
    }
}
