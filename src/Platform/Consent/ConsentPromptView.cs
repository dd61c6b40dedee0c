using System.Numerics;
using Engine;
using Engine.UI;
using R3;

namespace Platform.Consent;

/// <summary>
/// The system's tracking-consent dialog on an iOS device profile: a dimmed screen with a card
/// that asks the question and offers both answers side by side. It is on screen while
/// <see cref="TrackingConsent.IsPromptShowing"/> and goes away once answered; an answer given
/// here is <see cref="TrackingConsent.Answer"/>. Drawn above everything, the ads included.
/// </summary>
public sealed class ConsentPromptView : Component
{
    public const int SortingOrder = Ads.AdOverlayView.SortingOrder + 10;

    public const string Question = "Allow \u201cZandor\u201d to follow your activity in other apps and websites?";

    public const string Explanation = "This lets the game show you ads that suit you. You can change your mind at any time in Settings.";

    private static readonly Color SystemBlue = new(0.04f, 0.52f, 1f);
    private static readonly Color Hairline = new(0.24f, 0.24f, 0.26f, 0.29f);

    private static ConsentPromptView? instance;

    private CanvasScaler scaler = null!;

    static ConsentPromptView() => GameHost.RegisterStateReset(static () =>
    {
        instance = null;
        Texts = English;
    });

    /// <summary>The dialog's words as the system shows them in English.</summary>
    public static ConsentPromptTexts English { get; } = new(Question, Explanation, "Allow", "Don't Allow");

    /// <summary>The dialog's words in the phone's language; the app supplies them before it asks. A new host returns to English.</summary>
    public static ConsentPromptTexts Texts { get; set; } = English;

    public Button DenyButton { get; private set; } = null!;

    public Button AllowButton { get; private set; } = null!;

    /// <summary>The dialog on screen, made when the prompt opens; null when none is showing.</summary>
    public static ConsentPromptView? Current => instance.Exists() ? instance : null;

    /// <summary>Puts the dialog on screen unless it is there already.</summary>
    internal static void Show()
    {
        if (instance.Exists()) return;
        var scaler = PlatformUi.CreateOverlayCanvas("Consent Prompt", SortingOrder);
        instance = scaler.SceneObject.AddComponent<ConsentPromptView>();
        instance.Build(scaler);
    }

    private void Build(CanvasScaler canvasScaler)
    {
        scaler = canvasScaler;
        // the dimmed screen takes every press: the game waits for the answer
        UiFactory.CreateImage("Dim", Transform, new Color(0, 0, 0, 0.4f)).RectTransform.Stretch();

        var card = PlatformUi.RoundedPanel("Card", Transform, new Color(0.96f, 0.96f, 0.97f, 0.98f), 14);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(270, 226));

        var title = UiFactory.CreateText("Question", card.Transform, Texts.Question, 17, TextAnchor.MiddleCenter, Color.Black);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(238, 84), new Vector2(0, -16));
        var body = UiFactory.CreateText("Explanation", card.Transform, Texts.Explanation, 13, TextAnchor.UpperCenter, Color.Black);
        body.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(238, 64), new Vector2(0, -106));

        var line = UiFactory.CreateImage("Line", card.Transform, Hairline);
        line.RaycastTarget = false;
        line.RectTransform.AnchorMin = Vector2.Zero;
        line.RectTransform.AnchorMax = new Vector2(1, 0);
        line.RectTransform.Pivot = new Vector2(0.5f, 0);
        line.RectTransform.SizeDelta = new Vector2(0, 1);
        line.RectTransform.AnchoredPosition = new Vector2(0, 44);
        var divider = UiFactory.CreateImage("Divider", card.Transform, Hairline);
        divider.RaycastTarget = false;
        divider.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(1, 44));

        DenyButton = Answer(Texts.Deny, new Vector2(0, 0), allow: false);
        AllowButton = Answer(Texts.Allow, new Vector2(1, 0), allow: true);

        Button Answer(string label, Vector2 corner, bool allow)
        {
            // a clear button face: only the press tint shows, as on the system's dialogs
            var face = UiFactory.CreateImage(label, card.Transform, new Color(1, 1, 1, 0.001f));
            face.RectTransform.Place(corner, new Vector2(135, 44));
            var button = face.SceneObject.AddComponent<Button>();
            button.OnClick.Subscribe(_ => TrackingConsent.Answer(allow)).AddTo(this);
            UiFactory.CreateText("Label", face.Transform, label, 17, TextAnchor.MiddleCenter, SystemBlue).RectTransform.Stretch();
            return button;
        }
    }

    protected override void Update()
    {
        if (!TrackingConsent.IsPromptShowing)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        PlatformUi.Follow(scaler);
    }
}
