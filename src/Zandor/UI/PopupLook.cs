using System.Numerics;
using Engine;
using Engine.UI;

namespace Zandor;

/// <summary>
/// The popups' look: a rounded sprite (nine-sliced, so one texture serves the card and every
/// button), the colours, and builders for the card's parts.
/// </summary>
public sealed class PopupLook
{
    /// <summary>Corner radius of the rounded sprite, in texture pixels (canvas units at 1:1).</summary>
    public const int CornerRadius = 48;

    public static readonly Color Backdrop = new(0.05f, 0.03f, 0.12f, 0.6f);
    public static readonly Color Card = Color.White;
    public static readonly Color Ink = new(0.2f, 0.12f, 0.32f);
    public static readonly Color Yes = new(0.33f, 0.83f, 0.36f);
    public static readonly Color YesShade = new(0.15f, 0.55f, 0.2f);
    public static readonly Color No = new(0.62f, 0.6f, 0.7f);
    public static readonly Color NoShade = new(0.4f, 0.37f, 0.5f);
    public static readonly Color CardShade = new(0.78f, 0.74f, 0.88f);

    public Sprite Rounded { get; } = UiTextures.RoundedSprite("Popup Rounded", CornerRadius);

    /// <summary>A rounded panel of <paramref name="color"/> that lets pointers through.</summary>
    public Image Panel(string name, Transform parent, Color color) => UiFactory.CreatePanel(name, parent, color, Rounded);

    /// <summary>The dimmed backdrop over the whole screen; it takes every press, so nothing behind the popup reacts.</summary>
    public static void AddBackdrop(Transform popup)
    {
        var dim = UiFactory.CreateImage("Backdrop", popup, Backdrop);
        dim.RectTransform.Stretch();
    }

    /// <summary>The white card in the middle of the screen, with a soft edge below it.</summary>
    public RectTransform AddCard(Transform popup, Vector2 size)
    {
        var card = RectTransform.Create("Card", popup);
        card.Place(new Vector2(0.5f, 0.5f), size);
        Panel("Edge", card.Transform, CardShade).RectTransform.Stretch(new Vector2(0, -16), Vector2.Zero);
        Panel("Face", card.Transform, Card).RectTransform.Stretch();
        return card;
    }

    /// <summary>The message: bold, centred, wrapped inside the card above the buttons.</summary>
    public static Text AddMessage(RectTransform card, float buttonsHeight)
    {
        var text = UiFactory.CreateText("Message", card.Transform, "", 60, TextAnchor.MiddleCenter, Ink);
        text.RectTransform.Stretch(new Vector2(64, buttonsHeight + 40), new Vector2(-64, -56));
        text.SceneObject.AddComponent<BoldText>();
        return text;
    }

    /// <summary>
    /// A big rounded button: a darker base under the face shows as its bottom edge, and a bold
    /// white label; a click plays the select effect. Returns the button and its label.
    /// </summary>
    public (Button Button, Text Label) AddButton(string name, Transform parent, string label, Color face, Color shade, Vector2 size)
    {
        var root = RectTransform.Create(name, parent);
        root.SizeDelta = size;
        Panel("Edge", root.Transform, shade).RectTransform.Stretch(new Vector2(0, -14), Vector2.Zero);
        var image = Panel("Face", root.Transform, face);
        image.RectTransform.Stretch();
        image.RaycastTarget = true;
        Panel("Shine", image.Transform, new Color(1, 1, 1, 0.22f)).RectTransform.Stretch(new Vector2(22, size.Y * 0.5f), new Vector2(-22, -12));
        var text = UiFactory.CreateText("Label", image.Transform, label, 64, TextAnchor.MiddleCenter, Color.White);
        text.Wrap = false;
        text.RectTransform.Stretch();
        text.SceneObject.AddComponent<BoldText>();
        var button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = ColorBlock.Default with { Pressed = new Color(0.82f, 0.82f, 0.82f) };
        root.SceneObject.AddComponent<UISelectableSoundHelper>().seName = nameof(SE.Select);
        return (button, text);
    }
}
