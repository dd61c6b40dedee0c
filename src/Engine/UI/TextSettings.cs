namespace Engine.UI;

/// <summary>How a text is laid out: size, alignment, wrapping, tags, line spacing and base colour.</summary>
internal readonly record struct TextSettings(float FontSize, TextAnchor Alignment, bool Wrap, bool RichText, float LineSpacing, Color Color);
