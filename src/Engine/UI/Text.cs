using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text element. Its characters are laid out into <see cref="Quads"/> (one quad per character,
/// tags excluded) whenever the text, its settings, its rectangle or the font metrics change.
/// Effects may move those quads before drawing: call <see cref="RebuildQuads"/> to start from the
/// laid-out positions again, or handle <see cref="QuadsPopulated"/>, raised each time they are rebuilt.
/// Rich text understands <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>, <c>&lt;color=name&gt;</c> and <c>&lt;/color&gt;</c>.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextQuads laidOut = new();
    private readonly TextQuads quads = new();
    private LayoutKey key;
    private bool hasLayout;
    private string value = "";

    public string Value { get => value; set => this.value = value ?? ""; }

    /// <summary>Font size in the canvas's units.</summary>
    public float FontSize { get; set; } = 14f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool RichText { get; set; } = true;

    /// <summary>Breaks lines at the rectangle's width; without it lines only break at line feeds.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Raised after the quads were filled from the layout, before they are drawn.</summary>
    public event Action<TextQuads>? QuadsPopulated;

    /// <summary>The quads to draw, laid out again first if anything they depend on has changed.</summary>
    public TextQuads Quads => QuadsIn(RectTransform.Rect);

    /// <summary>The size the text needs on one line per line feed (no wrapping).</summary>
    public Vector2 PreferredSize => TextLayout.Measure(value, Settings with { Wrap = false }, 0);

    /// <summary>The height the text needs when wrapped to <paramref name="width"/> (as it is laid out when <see cref="Wrap"/> is on).</summary>
    public float PreferredHeight(float width) => TextLayout.Measure(value, Settings, width).Y;

    private TextSettings Settings => new(FontSize, Alignment, Wrap, RichText, LineSpacing, Color);

    /// <summary>Resets <see cref="Quads"/> to the laid-out positions and colours, dropping any effect's changes.</summary>
    public void RebuildQuads()
    {
        LayOut(RectTransform.Rect);
        Populate();
    }

    internal TextQuads QuadsIn(Rect rect)
    {
        if (LayOut(rect)) Populate();
        return quads;
    }

    /// <summary>Lays out when something changed; true if it did.</summary>
    private bool LayOut(Rect rect)
    {
        var next = new LayoutKey(value, Settings, rect, FontMetrics.Version);
        if (hasLayout && next == key) return false;
        TextLayout.Layout(value, next.Settings, rect, laidOut);
        key = next;
        hasLayout = true;
        return true;
    }

    private void Populate()
    {
        quads.CopyFrom(laidOut);
        QuadsPopulated?.Invoke(quads);
    }

    private readonly record struct LayoutKey(string Value, TextSettings Settings, Rect Rect, int MetricsVersion);
}
