namespace Engine.UI;

/// <summary>The styles of the immediate-mode controls, and the sizes of their fixed parts in device pixels.</summary>
public sealed class GuiSkin
{
    private static readonly Color Panel = new(0.12f, 0.12f, 0.14f, 0.88f);
    private static readonly Color Control = new(0.28f, 0.29f, 0.33f, 0.95f);
    private static readonly Color ControlHover = new(0.36f, 0.38f, 0.44f, 0.95f);
    private static readonly Color ControlActive = new(0.2f, 0.45f, 0.75f, 1f);

    public GuiStyle Label { get; set; } = new() { WordWrap = true };

    public GuiStyle Box { get; set; } = new() { Background = Panel, HoverBackground = Panel, ActiveBackground = Panel, Alignment = TextAnchor.UpperCenter, WordWrap = true };

    public GuiStyle Button { get; set; } = new() { Background = Control, HoverBackground = ControlHover, ActiveBackground = ControlActive, Alignment = TextAnchor.MiddleCenter };

    public GuiStyle TextField { get; set; } = new() { Background = new Color(0.05f, 0.05f, 0.06f, 0.95f), HoverBackground = new Color(0.09f, 0.09f, 0.11f, 0.95f), ActiveBackground = new Color(0.02f, 0.02f, 0.03f, 1f), Alignment = TextAnchor.MiddleLeft };

    public GuiStyle Toggle { get; set; } = new() { Background = Control, HoverBackground = ControlHover, ActiveBackground = ControlActive, Alignment = TextAnchor.MiddleLeft };

    public GuiStyle Window { get; set; } = new() { Background = Panel, HoverBackground = Panel, ActiveBackground = Panel, Alignment = TextAnchor.MiddleCenter, Padding = 8f };

    /// <summary>Track of sliders and scroll bars.</summary>
    public GuiStyle Track { get; set; } = new() { Background = new Color(0.08f, 0.08f, 0.1f, 0.9f), HoverBackground = new Color(0.08f, 0.08f, 0.1f, 0.9f), ActiveBackground = new Color(0.08f, 0.08f, 0.1f, 0.9f) };

    /// <summary>Thumb of sliders and scroll bars.</summary>
    public GuiStyle Thumb { get; set; } = new() { Background = new Color(0.55f, 0.57f, 0.62f, 1f), HoverBackground = new Color(0.7f, 0.72f, 0.78f, 1f), ActiveBackground = ControlActive };

    /// <summary>Colour of the mark inside an active toggle and of a text field's caret.</summary>
    public Color Accent { get; set; } = new(0.35f, 0.75f, 1f);

    public float ScrollbarWidth { get; set; } = 18f;

    public float SliderThumbWidth { get; set; } = 20f;

    public float WindowTitleHeight { get; set; } = 40f;

    /// <summary>Gap between consecutive controls placed by <see cref="GuiLayout"/>.</summary>
    public float Spacing { get; set; } = 4f;
}
