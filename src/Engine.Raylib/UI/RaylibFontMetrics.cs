using Engine.UI;

namespace Engine.Raylib.UI;

/// <summary>
/// Glyph metrics measured from the font the window draws text with, so that the per-character
/// quads laid out in the engine sit exactly where the glyphs are drawn. Lines are 1.2 font sizes
/// apart with the font's em box centred in the line, as the headless metrics lay them out.
/// </summary>
public sealed unsafe class RaylibFontMetrics(FontCache fonts) : IFontMetrics
{
    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public GlyphMetrics GetGlyph(int codepoint, float fontSize)
    {
        var font = fonts.Font;
        var index = fonts.GlyphIndex(codepoint);
        var info = font.Glyphs[index];
        var rec = font.Recs[index];
        var scale = fontSize / font.BaseSize;
        var pad = font.GlyphPadding;
        var advance = (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale;
        var lineTop = (LineHeight(fontSize) - fontSize) / 2;
        return new GlyphMetrics(advance, (info.OffsetX - pad) * scale, lineTop + (info.OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
    }

    public void Require(string text) => fonts.Get(text);
}
