namespace Engine.Rendering;

/// <summary>One effect of a post-processing profile; <see cref="Enabled"/> is its on/off override.</summary>
public abstract class PostProcessEffect
{
    public bool Enabled { get; set; } = true;

    protected static float Clamp01(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
}
