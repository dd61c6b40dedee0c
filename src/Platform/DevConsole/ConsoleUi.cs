using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.DevConsole;

/// <summary>The console's look: dark rounded controls with light text, sized in the canvas's units (about one dp).</summary>
internal static class ConsoleUi
{
    public static readonly Color Panel = new(0.09f, 0.09f, 0.11f, 0.96f);
    public static readonly Color Control = new(0.24f, 0.26f, 0.31f, 1f);
    public static readonly Color Selected = new(0.2f, 0.45f, 0.78f, 1f);
    public static readonly Color Well = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Label = new(0.93f, 0.94f, 0.96f, 1f);
    public static readonly Color Dim = new(0.65f, 0.67f, 0.72f, 1f);

    public const float FontSize = 14f;
    public const float RowHeight = 40f;

    public static Button Button(string name, Transform parent, string label, float fontSize = FontSize)
    {
        var face = PlatformUi.RoundedPanel(name, parent, Control, 6);
        face.RaycastTarget = true;
        var button = face.SceneObject.AddComponent<Button>();
        Text("Label", face.Transform, label, fontSize, TextAnchor.MiddleCenter).RectTransform.Stretch(new Vector2(4, 0), new Vector2(-4, 0));
        return button;
    }

    public static Text Text(string name, Transform parent, string value, float fontSize = FontSize, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null) =>
        UiFactory.CreateText(name, parent, value, fontSize, alignment, color ?? Label);

    /// <summary>A vertical scroll view whose content stacks its rows from the top.</summary>
    public static ScrollRect ScrollView(string name, Transform parent, out RectTransform content, float spacing)
    {
        var scroll = UiFactory.CreateScrollView(name, parent, out content);
        scroll.SceneObject.GetComponent<Image>()!.Color = Well;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = 6;
        layout.Spacing = spacing;
        return scroll;
    }

    /// <summary>A rectangle anchored to the left and right edges of its parent, <paramref name="height"/> tall.</summary>
    public static RectTransform Row(string name, Transform parent, float height)
    {
        var row = RectTransform.Create(name, parent);
        row.SizeDelta = new Vector2(0, height);
        return row;
    }

    /// <summary>Places <paramref name="rect"/> across its parent from <paramref name="from"/> to <paramref name="to"/> (fractions of the width), full height.</summary>
    public static void Span(RectTransform rect, float from, float to, float inset = 0)
    {
        rect.AnchorMin = new Vector2(from, 0);
        rect.AnchorMax = new Vector2(to, 1);
        rect.OffsetMin = new Vector2(inset, 0);
        rect.OffsetMax = new Vector2(-inset, 0);
    }
}
