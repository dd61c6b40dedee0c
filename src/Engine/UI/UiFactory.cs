using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Builds the usual user-interface objects in code with a plain default look: a scaled canvas,
/// images, texts and the controls with their parts wired. Place them afterwards through their
/// rectangles (<see cref="RectTransform.Place"/>, <see cref="RectTransform.Stretch"/>).
/// </summary>
public static class UiFactory
{
    private static readonly Color ControlColor = new(0.93f, 0.93f, 0.95f);
    private static readonly Color TrackColor = new(0.25f, 0.26f, 0.3f);
    private static readonly Color AccentColor = new(0.25f, 0.6f, 0.95f);
    private static readonly Color LabelColor = new(0.12f, 0.12f, 0.14f);

    /// <summary>A root canvas scaled from <paramref name="referenceResolution"/> (match 0 = width, 1 = height).</summary>
    public static Canvas CreateCanvas(string name, Vector2 referenceResolution, float matchWidthOrHeight = 0f, int sortingOrder = 0)
    {
        var o = new SceneObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    public static Image CreateImage(string name, Transform parent, Color color, Sprite? sprite = null)
    {
        var image = RectTransform.Create(name, parent).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A sliced image of <paramref name="sprite"/> that lets pointers through: a panel or a button's face.</summary>
    public static Image CreatePanel(string name, Transform parent, Color color, Sprite sprite)
    {
        var image = CreateImage(name, parent, color, sprite);
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text that does not catch pointers, so the control under it gets them.</summary>
    public static Text CreateText(string name, Transform parent, string value, float fontSize = 32f, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var text = RectTransform.Create(name, parent).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? LabelColor;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button: a background image (the tinted graphic) with a centred label filling it.</summary>
    public static Button CreateButton(string name, Transform parent, string label, float fontSize = 32f)
    {
        var background = CreateImage(name, parent, ControlColor);
        background.RectTransform.SizeDelta = new Vector2(320, 96);
        var button = background.SceneObject.AddComponent<Button>();
        CreateText("Label", background.Transform, label, fontSize).RectTransform.Stretch();
        return button;
    }

    /// <summary>A toggle: a box with a checkmark on the left and a label to its right (both take presses).</summary>
    public static Toggle CreateToggle(string name, Transform parent, string label, bool isOn = false, float fontSize = 32f)
    {
        var root = RectTransform.Create(name, parent);
        root.SizeDelta = new Vector2(360, 64);
        var box = CreateImage("Background", root.Transform, ControlColor);
        box.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        box.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        box.RectTransform.Pivot = new Vector2(0, 0.5f);
        box.RectTransform.SizeDelta = new Vector2(56, 56);
        var check = CreateImage("Checkmark", box.Transform, AccentColor);
        check.RaycastTarget = false;
        check.RectTransform.Stretch(new Vector2(10, 10), new Vector2(-10, -10));
        var text = CreateText("Label", root.Transform, label, fontSize, TextAnchor.MiddleLeft);
        text.RaycastTarget = true;
        text.RectTransform.Stretch(new Vector2(72, 0), Vector2.Zero);
        var toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Checkmark = check;
        return toggle;
    }

    /// <summary>A horizontal slider: a track that takes presses, a fill up to the value and a handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, float min = 0f, float max = 1f, float value = 0f)
    {
        var track = CreateImage(name, parent, TrackColor);
        track.RectTransform.SizeDelta = new Vector2(480, 40);
        var fillArea = RectTransform.Create("Fill Area", track.Transform);
        fillArea.Stretch(new Vector2(0, 8), new Vector2(0, -8));
        var fill = CreateImage("Fill", fillArea.Transform, AccentColor);
        fill.RaycastTarget = false;
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var slideArea = RectTransform.Create("Handle Slide Area", track.Transform);
        slideArea.Stretch(new Vector2(20, 0), new Vector2(-20, 0));
        var handle = CreateImage("Handle", slideArea.Transform, ControlColor);
        handle.RectTransform.SizeDelta = new Vector2(40, 16);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A vertical scroll view clipped to its own rectangle; put rows under <paramref name="content"/> and set its height.</summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, out RectTransform content)
    {
        var view = CreateImage(name, parent, new Color(0, 0, 0, 0.35f));
        view.RectTransform.SizeDelta = new Vector2(600, 800);
        view.SceneObject.AddComponent<RectMask>();
        content = RectTransform.Create("Content", view.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 800);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A one-line text entry with a grey placeholder shown while it is empty.</summary>
    public static InputField CreateInputField(string name, Transform parent, string placeholder = "", float fontSize = 32f)
    {
        var background = CreateImage(name, parent, Color.White);
        background.RectTransform.SizeDelta = new Vector2(480, 72);
        var text = CreateText("Text", background.Transform, "", fontSize, TextAnchor.MiddleLeft);
        text.Wrap = false;
        text.RectTransform.Stretch(new Vector2(16, 6), new Vector2(-16, -6));
        var hint = CreateText("Placeholder", background.Transform, placeholder, fontSize, TextAnchor.MiddleLeft, new Color(0.5f, 0.5f, 0.55f));
        hint.Wrap = false;
        hint.RectTransform.Stretch(new Vector2(16, 6), new Vector2(-16, -6));
        var field = background.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }
}
