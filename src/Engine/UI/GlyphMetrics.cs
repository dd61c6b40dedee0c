namespace Engine.UI;

/// <summary>
/// One glyph at one font size: how far the pen moves, and the box the glyph is drawn in relative to
/// the pen at the top of its line (<see cref="Left"/> to the right, <see cref="Top"/> downwards).
/// </summary>
public readonly record struct GlyphMetrics(float Advance, float Left, float Top, float Width, float Height);
