namespace Engine.UI;

/// <summary>
/// Glyph sizes that text is laid out with. Headless runs use <see cref="FixedFontMetrics"/>; the
/// window installs metrics measured from the font it draws with, so the quads match the picture.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Distance between the tops of two lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);

    GlyphMetrics GetGlyph(int codepoint, float fontSize);

    /// <summary>Called before a text is laid out, so a font can add glyphs it has not loaded yet.</summary>
    void Require(string text);
}
