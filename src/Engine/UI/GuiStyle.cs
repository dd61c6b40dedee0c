namespace Engine.UI;

/// <summary>How one kind of immediate-mode control looks: text size, colours per state, alignment, padding.</summary>
public sealed class GuiStyle
{
    /// <summary>Font size in device pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public Color TextColor { get; set; } = Color.White;

    /// <summary>Background fill; fully transparent draws none.</summary>
    public Color Background { get; set; } = Color.Clear;

    /// <summary>Background while the pointer is over the control.</summary>
    public Color HoverBackground { get; set; } = Color.Clear;

    /// <summary>Background while the control is pressed or focused.</summary>
    public Color ActiveBackground { get; set; } = Color.Clear;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Space between the control's edge and its text, in device pixels.</summary>
    public float Padding { get; set; } = 6f;

    public bool WordWrap { get; set; }

    public bool RichText { get; set; } = true;

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();

    internal TextSettings TextSettings(Color tint) =>
        new(FontSize, Alignment, WordWrap, RichText, 1f, TextColor * tint);
}
