using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using R3;

namespace Zandor.Samples;

/// <summary>
/// The portrait page every sample is built on: a camera, a canvas of the game's 750 × 1334 design
/// whose panel keeps to the safe area, a title, a back button to the samples menu (left out on the
/// menu itself) and helpers that stack controls from the top of the page down.
/// </summary>
public sealed class SampleScreen
{
    /// <summary>Width of the page's content in reference pixels.</summary>
    public const float Width = SetCanvasBounds.ScreenWidth - 2 * Margin;

    private const float Margin = 32;
    private const float BackRowHeight = 100;
    private const float TitleHeight = 100;
    private static readonly Color Background = new(0.16f, 0.13f, 0.27f);
    public static readonly Color Accent = new(0.3f, 0.6f, 0.98f);
    public static readonly Color AccentShade = new(0.14f, 0.36f, 0.7f);
    public static readonly Color Warning = new(1f, 0.62f, 0.16f);
    public static readonly Color WarningShade = new(0.78f, 0.36f, 0.04f);
    public static readonly Color Caption = new(1, 1, 1, 0.75f);

    private readonly PopupLook look = new();

    private SampleScreen(string title, bool withBack)
    {
        // its buttons play the select effect, as on the game's screens
        SoundManager.CreateInstance();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().BackgroundColor = Background;

        var canvas = UiFactory.CreateCanvas("Sample Canvas", new Vector2(SetCanvasBounds.ScreenWidth, SetCanvasBounds.ScreenHeight));
        var panel = RectTransform.Create("Safe Panel", canvas.Transform);
        canvas.SceneObject.AddComponent<SetCanvasBounds>().panel = panel;
        var heading = UiFactory.CreateText("Title", panel.Transform, title, 56, TextAnchor.MiddleCenter, Color.White);
        heading.Wrap = false;
        // the back button has a row of its own, so a long title never runs under it on a narrow screen
        var titleTop = Margin + (withBack ? BackRowHeight : 0);
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(Width, TitleHeight), new Vector2(0, -titleTop));
        heading.SceneObject.AddComponent<BoldText>();
        Content = RectTransform.Create("Content", panel.Transform);
        Content.Stretch(new Vector2(Margin, Margin), new Vector2(-Margin, -(titleTop + TitleHeight + 16)));
        if (!withBack) return;
        var (back, label) = look.AddButton("Back", panel.Transform, "Back", PopupLook.No, PopupLook.NoShade, new Vector2(150, 80));
        label.FontSize = 36;
        back.RectTransform.Place(new Vector2(0, 1), new Vector2(150, 80), new Vector2(Margin, -Margin));
        Back = back;
        back.OnClick.ThrottleFirstFrame(BasePopup.ClickGuardFrames)
            .Subscribe(static _ => SceneManager.LoadSceneAsync(SamplesMenu.Name))
            .AddTo(back);
    }

    /// <summary>The area under the title, inside the safe area's margins; helpers place from its top.</summary>
    public RectTransform Content { get; }

    /// <summary>The button back to the menu; null on the menu.</summary>
    public Button? Back { get; }

    /// <summary>A sample's page, with the back button.</summary>
    public static SampleScreen Create(string title) => new(title, withBack: true);

    /// <summary>The menu's page, with no back button.</summary>
    public static SampleScreen CreateMenu(string title) => new(title, withBack: false);

    /// <summary>A rounded button of the game's look, <paramref name="top"/> pixels under the content's top edge.</summary>
    public Button Button(string label, float top, float width = Width, Color? face = null, Color? shade = null, float height = 92)
    {
        var (button, text) = look.AddButton(label, Content.Transform, label, face ?? Accent, shade ?? AccentShade, new Vector2(width, height));
        text.FontSize = 40;
        button.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(width, height), new Vector2(0, -top));
        return button;
    }

    /// <summary>A button placed from the content's left edge, for rows of several buttons.</summary>
    public Button ButtonAt(string label, float left, float top, float width, Color? face = null, Color? shade = null)
    {
        var button = Button(label, top, width, face, shade);
        button.RectTransform.Place(new Vector2(0, 1), new Vector2(width, 92), new Vector2(left, -top));
        return button;
    }

    /// <summary>A wrapped white text of the content's width.</summary>
    public Text Label(string value, float top, float height, float fontSize = 30, TextAnchor alignment = TextAnchor.UpperLeft, Color? color = null)
    {
        var text = UiFactory.CreateText("Label", Content.Transform, value, fontSize, alignment, color ?? Color.White);
        text.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(Width, height), new Vector2(0, -top));
        return text;
    }

    /// <summary>A one-line entry of the content's width.</summary>
    public InputField Field(string placeholder, float top)
    {
        var field = UiFactory.CreateInputField(placeholder, Content.Transform, placeholder, 36);
        field.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(Width, 80), new Vector2(0, -top));
        return field;
    }

    /// <summary>A panel of the game's rounded look behind a block of the page.</summary>
    public Image Panel(string name, float top, float height, Color color)
    {
        var panel = look.Panel(name, Content.Transform, color);
        panel.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(Width, height), new Vector2(0, -top));
        return panel;
    }

    /// <summary>Clicks of <paramref name="button"/> with the game's guard against double taps.</summary>
    public static Observable<Unit> Clicks(Button button) => button.OnClick.ThrottleFirstFrame(BasePopup.ClickGuardFrames);
}
