namespace Engine.Effects;

/// <summary>A colour drawn between <see cref="A"/> and <see cref="B"/>; a single colour is a constant.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static implicit operator ColorRange(Color constant) => new(constant, constant);

    public Color Lerp(float t) => Color.Lerp(A, B, t);
}
