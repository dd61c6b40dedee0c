/*
 * Builds the debug menu's object tree in code. Registering stores a callback under the menu's
 * default path; when it runs, it makes a template for each kind of row and then lays out the
 * canvas, top bar and scroll view. The menu component is added last and receives those widgets and
 * row templates through its fields. The row builders share two helpers, one for the background
 * strip and one for the label, then bind their widgets to the row's own component.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Nimbo;

namespace Zandor;

/// <summary>
/// Registers the debug menu's template "DebugMenu" with the built-in resources. The hierarchy:
/// <code>
/// DebugMenu        canvas above the popups, 1080 × 1920 reference; its panel keeps to the safe area
///   Panel          dark panel: title, Reset and Close at the top, the scrolled rows below
/// rows (templates held by the menu): a header per group, button, integer, float and bool rows
/// </code>
/// </summary>
public static class DebugMenuTemplates
{
    /// <summary>Above the popups, below the transition curtain.</summary>
    public const int SortingOrder = PopupTemplates.SortingOrder + 500;

    private const float FontSize = 40f;
    /// <summary>
    /// Shared by the title and the top inset of the scrolled rows, so the two move together. The
    /// top buttons' height of 84 and inset of 18 are fitted to it by hand: 18 + 84 + 18 = 120.
    /// </summary>
    private const float TopBarHeight = 120f;

    private static readonly Color PanelColor = new(0.08f, 0.08f, 0.1f, 0.92f);
    private static readonly Color HeaderColor = new(0.2f, 0.45f, 0.78f);
    private static readonly Color RowColor = new(0.17f, 0.18f, 0.22f);
    private static readonly Color LabelColor = new(0.94f, 0.95f, 0.97f);

    /// <summary>
    /// The row templates are made inside the callback, so each run of it hands its menu a set of
    /// its own.
    /// </summary>
    public static void Register() =>
        Resources.RegisterTemplate(new Template(DebugMenuBase.DefaultPath, static root => BuildMenu(root, RowTemplates())));

    /// <summary>
    /// BuildMenu unpacks this tuple into the menu's fields by position. The elements share one
    /// type, so a swapped pair would still compile and give rows the wrong template.
    /// </summary>
    private static (Template Header, Template Button, Template Int, Template Float, Template Bool) RowTemplates() => (
        new Template(nameof(DebugMenuHeader), BuildHeader),
        new Template(nameof(DebugMenuButtonContent), BuildButtonRow),
        new Template(nameof(DebugMenuIntContent), static root => BuildNumberRow<DebugMenuIntContent>(root)),
        new Template(nameof(DebugMenuFloatContent), static root => BuildNumberRow<DebugMenuFloatContent>(root)),
        new Template(nameof(DebugMenuBoolContent), BuildBoolRow));

    private static void BuildMenu(SceneObject root, (Template Header, Template Button, Template Int, Template Float, Template Bool) rows)
    {
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = PopupTemplates.ReferenceResolution;
        // The panel hangs under this rect instead of the root, so the bounds component can fit the
        // whole menu by moving this one rect.
        var safe = RectTransform.Create("SafeArea", root.Transform);
        safe.Stretch();
        root.AddComponent<SetCanvasBounds>().panel = safe;
        var panel = UiFactory.CreateImage("Panel", safe.Transform, PanelColor);
        panel.RectTransform.Stretch(new Vector2(24, 24), new Vector2(-24, -24));

        var title = UiFactory.CreateText("Title", panel.Transform, "Debug Menu", 48, TextAnchor.MiddleLeft, LabelColor);
        // Anchored along the panel's top edge with the pivot on it, so the bar hangs 120 down; the
        // width of -48 leaves 24 free on either side.
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = Vector2.One;
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.SizeDelta = new Vector2(-48, TopBarHeight);
        title.RectTransform.AnchoredPosition = Vector2.Zero;
        var close = TopButton(panel.Transform, "Close", new Vector2(-24, -18));
        // Steps past Close: its 24 margin, its width of 240 and a gap of 16 put Reset's right edge
        // 280 in from the panel's.
        var reset = TopButton(panel.Transform, "Reset", new Vector2(-24 - 240 - 16, -18));

        var scroll = UiFactory.CreateScrollView("Rows", panel.Transform, out var content);
        // The top inset is the bar plus 8, so the rows begin 128 below the panel's top edge and
        // don't run under the title.
        scroll.Viewport.Stretch(new Vector2(16, 16), new Vector2(-16, -TopBarHeight - 8));
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = 12;
        layout.Spacing = 10;

        var menu = root.AddComponent<DebugMenu>();
        menu.scrollRect = scroll;
        menu.closeButton = close;
        menu.resetButton = reset;
        (menu.headerTemplate, menu.buttonContentTemplate, menu.intContentTemplate, menu.floatContentTemplate, menu.boolContentTemplate) = rows;
    }

    private static Button TopButton(Transform parent, string label, Vector2 position)
    {
        var button = UiFactory.CreateButton(label, parent, label, FontSize);
        // Anchors and pivot all sit at the top right corner, so the position is the inset of the
        // button's own corner and negative values move it into the panel.
        button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = Vector2.One;
        button.RectTransform.Pivot = Vector2.One;
        button.RectTransform.SizeDelta = new Vector2(240, 84);
        button.RectTransform.AnchoredPosition = position;
        return button;
    }

    private static Text RowLabel(Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var label = UiFactory.CreateText("Label", parent, "", FontSize, TextAnchor.MiddleLeft, LabelColor);
        label.RectTransform.AnchorMin = anchorMin;
        label.RectTransform.AnchorMax = anchorMax;
        label.RectTransform.OffsetMin = new Vector2(20, 0);
        label.RectTransform.OffsetMax = new Vector2(-12, 0);
        return label;
    }

    /// <summary>
    /// The row builders call this first, giving the root its rect and background before labels and
    /// controls are added to it.
    /// </summary>
    private static RectTransform Row(SceneObject root, float height, Color color)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(0, height);
        root.AddComponent<Image>().Color = color;
        return rect;
    }

    private static void BuildHeader(SceneObject root)
    {
        Row(root, 96, HeaderColor);
        var header = root.AddComponent<DebugMenuHeader>();
        // The button is on the row's own object, not on a child, so it belongs to the full strip.
        header.button = root.AddComponent<Button>();
        header.label = RowLabel(root.Transform, Vector2.Zero, Vector2.One);
    }

    private static void BuildButtonRow(SceneObject root)
    {
        Row(root, 110, new Color(0.93f, 0.93f, 0.95f));
        var row = root.AddComponent<DebugMenuButtonContent>();
        row.button = root.AddComponent<Button>();
        row.label = RowLabel(root.Transform, Vector2.Zero, Vector2.One);
        // RowLabel colours its text nearly white, which would vanish on this row's light
        // background.
        row.label.Color = new Color(0.12f, 0.12f, 0.14f);
    }

    /// <summary>
    /// The label fills the upper half of the 190 high row, and both controls are centred a quarter
    /// of the way up, at 47.5. With centred pivots and a row 1000 wide, the slider spans 24 to 616
    /// and the field 668 to 984; the field's height of 76 reaches 85.5, short of the label's lower
    /// edge at 95.
    /// </summary>
    private static void BuildNumberRow<T>(SceneObject root) where T : DebugMenuContentBase, new()
    {
        Row(root, 190, RowColor);
        var label = RowLabel(root.Transform, new Vector2(0, 0.5f), Vector2.One);
        var slider = UiFactory.CreateSlider("Slider", root.Transform);
        slider.RectTransform.AnchorMin = new Vector2(0, 0.25f);
        slider.RectTransform.AnchorMax = new Vector2(0.64f, 0.25f);
        slider.RectTransform.SizeDelta = new Vector2(-48, 40);
        slider.RectTransform.AnchoredPosition = Vector2.Zero;
        slider.HandleRect!.SizeDelta = new Vector2(40, 56);
        var field = UiFactory.CreateInputField("InputField", root.Transform, "", FontSize);
        field.RectTransform.AnchorMin = new Vector2(0.66f, 0.25f);
        field.RectTransform.AnchorMax = new Vector2(1, 0.25f);
        field.RectTransform.SizeDelta = new Vector2(-24, 76);
        field.RectTransform.AnchoredPosition = new Vector2(-4, 0);
        var row = root.AddComponent<T>();
        row.label = label;
        // The slider and field are bound through the concrete row type. A T matched by neither
        // case would still show both controls but leave them unassigned, so a new kind of number
        // row needs its own case.
        switch (row)
        {
            case DebugMenuIntContent whole:
                (whole.slider, whole.inputField) = (slider, field);
                break;
            case DebugMenuFloatContent fraction:
                (fraction.slider, fraction.inputField) = (slider, field);
                break;
        }
    }

    private static void BuildBoolRow(SceneObject root)
    {
        Row(root, 110, RowColor);
        var row = root.AddComponent<DebugMenuBoolContent>();
        // The label stops at three quarters of the width to leave room for the toggle: in a row
        // 1000 wide it ends at 738, and the toggle spans 884 to 980.
        row.label = RowLabel(root.Transform, Vector2.Zero, new Vector2(0.75f, 1));
        row.toggle = UiFactory.CreateToggle("Toggle", root.Transform, "", isOn: false, FontSize);
        row.toggle.RectTransform.AnchorMin = row.toggle.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        row.toggle.RectTransform.Pivot = new Vector2(1, 0.5f);
        row.toggle.RectTransform.SizeDelta = new Vector2(96, 72);
        row.toggle.RectTransform.AnchoredPosition = new Vector2(-20, 0);
        // Squares the toggle's target graphic at the toggle's full height of 72, narrower than its
        // width of 96.
        var box = row.toggle.TargetGraphic!.RectTransform;
        box.SizeDelta = new Vector2(72, 72);
    }
}
