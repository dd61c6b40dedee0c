using System.Numerics;
using Engine;
using Engine.UI;

namespace Zandor;

/// <summary>
/// The screens' look: a rounded sprite (nine-sliced, so one texture serves every button and panel),
/// the colours, and builders for chunky buttons and outlined labels.
/// </summary>
public sealed class UiLook
{
    /// <summary>Corner radius of the rounded sprite, in texture pixels (canvas units at 1:1).</summary>
    public const int CornerRadius = 56;

    public static readonly Color Ink = new(0.2f, 0.12f, 0.32f);
    public static readonly Color Green = new(0.33f, 0.83f, 0.36f);
    public static readonly Color GreenShade = new(0.15f, 0.55f, 0.2f);
    public static readonly Color Orange = new(1f, 0.62f, 0.16f);
    public static readonly Color OrangeShade = new(0.78f, 0.36f, 0.04f);
    public static readonly Color Gold = new(1f, 0.84f, 0.24f);
    public static readonly Color GoldShade = new(0.86f, 0.5f, 0.08f);
    public static readonly Color Red = new(0.93f, 0.3f, 0.34f);
    public static readonly Color RedShade = new(0.55f, 0.1f, 0.16f);

    public Sprite Rounded { get; } = UiTextures.RoundedSprite("Rounded", CornerRadius);

    /// <summary>A rounded panel of <paramref name="color"/>.</summary>
    public Image Panel(string name, Transform parent, Color color) => UiFactory.CreatePanel(name, parent, color, Rounded);

    /// <summary>
    /// A big rounded button: a darker base under the face that shows through as its bottom edge,
    /// an outlined label, and the select sound on its click. The button's rectangle is the face.
    /// </summary>
    public Button Button(string name, Transform parent, string label, Color face, Color shade, Vector2 size, float fontSize = 96)
    {
        var root = RectTransform.Create(name, parent);
        root.SizeDelta = size;
        var edge = Panel("Edge", root.Transform, shade);
        edge.RectTransform.Stretch(new Vector2(0, -18), Vector2.Zero);
        var image = Panel("Face", root.Transform, face);
        image.RectTransform.Stretch();
        image.RaycastTarget = true;
        var shine = Panel("Shine", image.Transform, new Color(1, 1, 1, 0.22f));
        shine.RectTransform.Stretch(new Vector2(24, size.Y * 0.5f), new Vector2(-24, -14));
        Label("Label", image.Transform, label, fontSize, Color.White, shade, 6).Stretch();
        var button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // every button here leads on at its first click, so only that one clicks audibly
        var sound = root.SceneObject.AddComponent<UISelectableSoundHelper>();
        sound.seName = nameof(SE.Select);
        sound.isTakeOne = true;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.82f, 0.82f, 0.82f) };
        return button;
    }

    /// <summary>
    /// A label with an outline of <paramref name="thickness"/> units: copies in <paramref name="outline"/>
    /// around it (more of them for a thick outline, so its edge stays round) and a drop below.
    /// </summary>
    public OutlinedLabel Label(string name, Transform parent, string value, float fontSize, Color color, Color outline, float thickness)
    {
        var root = RectTransform.Create(name, parent);
        var texts = new List<Text>();
        Text Copy(string copyName, Vector2 offset, Color copyColor)
        {
            var text = UiFactory.CreateText(copyName, root.Transform, value, fontSize, TextAnchor.MiddleCenter, copyColor);
            text.Wrap = false;
            text.RectTransform.Stretch(offset, offset);
            texts.Add(text);
            return text;
        }
        Copy("Drop", new Vector2(0, -thickness * 1.8f), outline);
        var around = thickness > 8 ? 16 : 8;
        for (var i = 0; i < around; i++)
        {
            var angle = i * 2 * MathF.PI / around;
            Copy("Outline", new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * thickness, outline);
        }
        var face = Copy("Text", Vector2.Zero, color);
        return new OutlinedLabel(root, face, [.. texts]);
    }
}
