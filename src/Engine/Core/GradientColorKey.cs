namespace Engine;

/// <summary>A colour (its alpha is ignored) at a time 0..1 of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);
