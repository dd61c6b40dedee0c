namespace Engine.UI;

/// <summary>
/// Deterministic metrics for headless runs: narrow characters advance half the font size, wide
/// (East Asian) characters the full size; lines are 1.2 sizes apart with the glyph box centred.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static readonly FixedFontMetrics Instance = new();

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public GlyphMetrics GetGlyph(int codepoint, float fontSize)
    {
        var advance = fontSize * (TextLayout.IsWide(codepoint) ? 1f : 0.5f);
        return new GlyphMetrics(advance, 0, fontSize * 0.1f, advance, fontSize);
    }

    public void Require(string text) => _ = text; // every glyph is known
}
