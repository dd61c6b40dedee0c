namespace Engine.UI;

/// <summary>One thing the immediate-mode GUI draws this frame; rectangles in device pixels, origin top left.</summary>
internal readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, Color Color, string? Text = null, TextSettings Settings = default);
