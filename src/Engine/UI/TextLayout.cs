/*
 * Turns a string into positioned character quads in three passes that must run in order. Parse
 * strips tags and stores glyph corners relative to the pen, BreakLines gives each character a line
 * and an x within it, and Place turns these into final positions inside the rectangle. Measure
 * runs the same passes into a scratch buffer and keeps only the size. That buffer and the colour
 * stack are static and shared, so layouts must not overlap, whether on several threads or nested.
 */
using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Lays a string out into per-character quads: colour tags, line breaks, word wrapping (East Asian
/// characters may break anywhere), horizontal alignment per line and vertical alignment of the block.
/// </summary>
internal static class TextLayout
{
    private const int MaxTagLength = 32;
    /// <summary>
    /// Needs no clearing between texts, because Parse starts at depth 0 and reads only slots
    /// written by its own tags.
    /// </summary>
    private static readonly Color[] colorStack = new Color[16];
    private static readonly TextQuads measureScratch = new();

    public static void Layout(string text, in TextSettings settings, Rect rect, TextQuads output)
    {
        var metrics = FontMetrics.Current;
        metrics.Require(text);
        output.Clear();
        Parse(text, settings, metrics, output);
        // A width of 0 turns wrapping off, so a rectangle without width breaks only at line feeds
        // too.
        BreakLines(output, settings.Wrap ? rect.Width : 0f);
        Place(output, settings, metrics, rect);
    }

    /// <summary>Size the text takes when wrapped at <paramref name="maxWidth"/> (0: no wrapping).</summary>
    public static Vector2 Measure(string text, in TextSettings settings, float maxWidth)
    {
        // The width alone decides wrapping here, overriding the caller's Wrap.
        var wrapped = settings with { Wrap = maxWidth > 0, Alignment = TextAnchor.UpperLeft };
        Layout(text, wrapped, new Rect(0, 0, maxWidth, 0), measureScratch);
        return measureScratch.Size;
    }

    /// <summary>
    /// Affects only where lines may break; the advance comes from the font metrics. U+4E2D falls in
    /// the 2E80 to A4CF range and is wide, while 'A' (0x41) fails the first test.
    /// </summary>
    public static bool IsWide(int cp) =>
        cp >= 0x1100 && (cp <= 0x115F || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) ||
                         (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) ||
                         (cp >= 0xFFE0 && cp <= 0xFFE6) || cp >= 0x20000);

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or '\u3000' or '\u00A0';

    private static void Parse(string text, in TextSettings settings, IFontMetrics metrics, TextQuads output)
    {
        var depth = 0;
        var baseColor = settings.Color;
        var i = 0;
        while (i < text.Length)
        {
            if (settings.RichText && text[i] == '<' && TryTag(text, i, ref depth, baseColor.A, out var tagLength))
            {
                i += tagLength;
                continue;
            }
            // Consumes two UTF-16 units for a surrogate pair. An unpaired surrogate decodes to
            // U+FFFD and consumes one, so the loop still advances.
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var consumed);
            var cp = rune.Value;
            // Dropped without a quad, so "\r\n" counts as a single line break.
            if (cp == '\r')
            {
                i += consumed;
                continue;
            }
            ref var q = ref output.Add();
            q.Codepoint = cp;
            // An index into the source string, tags included, which lets a caret position be
            // matched to a quad.
            q.SourceIndex = i;
            var color = depth > 0 ? colorStack[Math.Min(depth, colorStack.Length) - 1] : baseColor;
            for (var k = 0; k < 4; k++) q.Colors[k] = color;
            // A line feed keeps an invisible, zero-width entry so that BreakLines can see it and a
            // caret can stand there.
            if (cp == '\n')
            {
                q.Advance = 0;
                q.IsVisible = false;
            }
            else
            {
                var g = metrics.GetGlyph(cp, settings.FontSize);
                q.Advance = g.Advance;
                q.IsVisible = !IsSpace(cp) && g.Width > 0 && g.Height > 0;
                // corners relative to the pen at the line top; placed later
                q.Vertices[0] = new Vector2(g.Left, -g.Top - g.Height);
                q.Vertices[1] = new Vector2(g.Left, -g.Top);
                q.Vertices[2] = new Vector2(g.Left + g.Width, -g.Top);
                q.Vertices[3] = new Vector2(g.Left + g.Width, -g.Top - g.Height);
            }
            i += consumed;
        }
    }

    /// <summary>Recognises &lt;color=…&gt; and &lt;/color&gt; at <paramref name="start"/>; anything else stays literal text.</summary>
    private static bool TryTag(string text, int start, ref int depth, float alpha, out int length)
    {
        length = 0;
        var end = text.IndexOf('>', start + 1);
        // Too long a gap to the next '>' means the '<' is literal text.
        if (end < 0 || end - start > MaxTagLength) return false;
        var tag = text.AsSpan(start + 1, end - start - 1);
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with nothing open is still swallowed, without effect.
            if (depth > 0) depth--;
            length = end - start + 1;
            return true;
        }
        // For "<color=#FF0000>" the tag span is "color=#FF0000", the parser gets "#FF0000", and
        // the length returned is 15, brackets included.
        if (!tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) || !RichTextColors.TryParse(tag[6..], out var color)) return false;
        // beyond the stack's depth the innermost colour is replaced, which keeps deep nesting harmless
        colorStack[Math.Min(depth, colorStack.Length - 1)] = color with { A = color.A * alpha };
        if (depth < colorStack.Length) depth++;
        length = end - start + 1;
        return true;
    }

    /// <summary>Assigns lines and pen positions (x within the line in Origin.X).</summary>
    private static void BreakLines(TextQuads q, float maxWidth)
    {
        var line = 0;
        var lineStart = 0;
        var lastBreak = -1; // a line may break after this character
        var x = 0f;
        for (var i = 0; i < q.CharacterCount; i++)
        {
            ref var c = ref q.At(i);
            if (c.Codepoint == '\n')
            {
                c.Line = line;
                c.Origin.X = x;
                line++;
                x = 0;
                lineStart = i + 1;
                lastBreak = -1;
                continue;
            }
            var space = IsSpace(c.Codepoint);
            var wide = IsWide(c.Codepoint);
            // A wide character may also be split from whatever precedes it, even a Latin letter.
            if (wide && i > lineStart) lastBreak = i - 1;
            // Spaces never trigger a wrap and may run past the edge. Requiring i > lineStart keeps
            // at least one character on each line, even one wider than the limit.
            if (maxWidth > 0 && !space && i > lineStart && x + c.Advance > maxWidth)
            {
                // With advances of 10 and a limit of 40, "ab cd" overflows at 'd' (40 + 10). The
                // last break is the space at 2, so 'c' moves to x = 0 on the next line and 'd'
                // follows at 10. A word with no break point is cut at the current character.
                var breakAt = lastBreak >= lineStart ? lastBreak + 1 : i;
                line++;
                x = 0;
                for (var j = breakAt; j < i; j++)
                {
                    ref var moved = ref q.At(j);
                    moved.Line = line;
                    moved.Origin.X = x;
                    x += moved.Advance;
                }
                lineStart = breakAt;
                // The moved characters all came after the latest break point, so the new line has
                // none yet.
                lastBreak = -1;
            }
            c.Line = line;
            c.Origin.X = x;
            x += c.Advance;
            if (space || wide) lastBreak = i;
        }
        // Must precede the width pass, which writes into these entries. Text ending in a line feed
        // gets an extra empty line.
        q.SetLineCount(line + 1);
        for (var i = 0; i < q.CharacterCount; i++)
        {
            ref var c = ref q.At(i);
            if (c.Codepoint == '\n' || IsSpace(c.Codepoint)) continue; // trailing spaces do not widen a line
            ref var info = ref q.LineAt(c.Line);
            info.Width = MathF.Max(info.Width, c.Origin.X + c.Advance);
        }
    }

    private static void Place(TextQuads q, in TextSettings settings, IFontMetrics metrics, Rect rect)
    {
        var lineHeight = metrics.LineHeight(settings.FontSize) * settings.LineSpacing;
        var total = q.LineCount * lineHeight;
        // Relies on TextAnchor being numbered in rows of three: value 5 gives column 2 (right) and
        // row 1 (middle).
        var column = (int)settings.Alignment % 3;
        var row = (int)settings.Alignment / 3;
        // Y points up, so this is the block's upper edge. A 40-unit block centred in a rectangle
        // from 0 to 100 starts at 50 + 20 = 70. Text taller than the rectangle is not clipped or
        // shrunk here.
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height / 2 + total / 2,
            _ => rect.YMin + total,
        };
        var widest = 0f;
        for (var l = 0; l < q.LineCount; l++)
        {
            ref var info = ref q.LineAt(l);
            var x0 = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - info.Width) / 2,
                _ => rect.XMax - info.Width,
            };
            info.Start = new Vector2(x0, top - l * lineHeight);
            widest = MathF.Max(widest, info.Width);
        }
        for (var i = 0; i < q.CharacterCount; i++)
        {
            ref var c = ref q.At(i);
            // Until now Origin.X was relative to the line, so this step may run only once per
            // layout.
            var origin = q.LineAt(c.Line).Start + new Vector2(c.Origin.X, 0);
            c.Origin = origin;
            c.Offset(origin);
        }
        q.LineHeight = lineHeight;
        q.Size = new Vector2(widest, total);
    }
}
