using System.Numerics;
using Engine;
using Engine.UI;
using Nimbo.Text;

namespace Zandor;

/// <summary>
/// Builds the "MainGameUi" scene: one canvas laid out for a portrait phone (1080 × 1920 reference)
/// holding the title, in-game and result screens. The canvas reserves the banner strip at the
/// bottom; each screen keeps its content inside the safe area and above that strip, while what
/// covers the whole screen (the result's dimmer) stays full size.
/// </summary>
public static class MainGameUiBuilder
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Height of the banner strip in reference pixels before the bottom inset, as the layout below was drawn around.</summary>
    public const int BannerStripHeight = 160;

    public static void Build(Engine.Scenes.Scene scene)
    {
        var look = new UiLook();
        var root = new SceneObject(nameof(SceneName.MainGameUi));
        var screens = root.AddComponent<MainGameUiScene>();
        root.AddComponent<Canvas>().SortingOrder = 10;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0;
        var strip = RectTransform.Create("Banner Area", root.Transform);
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1, 0);
        strip.Pivot = new Vector2(0.5f, 0);
        strip.SizeDelta = new Vector2(0, BannerStripHeight);
        // sizes the strip (plus the home-indicator inset on iOS) and picks the canvas's match by the screen's shape
        var bannerArea = root.AddComponent<BannerAreaCanvas>();
        bannerArea.bannerAreaImageTr = strip;
        bannerArea.normalHeight = BannerStripHeight;

        screens.titleUi = Group<TitleUi>("TitleUi", root.Transform, strip, out var titleContent);
        BuildTitle(screens.titleUi, titleContent, look);
        screens.inGameUi = Group<InGameUi>("InGameUi", root.Transform, strip, out var inGameContent);
        BuildInGame(inGameContent, look);
        screens.resultUi = Group<ResultUi>("ResultUi", root.Transform, strip, out var resultContent);
        BuildResult(screens.resultUi, resultContent, look);
        // each screen appears when the state watch first reports
        screens.titleUi.Hide();
        screens.inGameUi.Hide();
        screens.resultUi.Hide();
    }

    /// <summary>
    /// A screen over the whole canvas, with its safe-area panel (kept inside the safe area as it
    /// changes) and, in that, the content rectangle above the banner strip.
    /// </summary>
    private static T Group<T>(string name, Transform parent, RectTransform strip, out Transform content) where T : UiGroupBase, new()
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch();
        var safe = RectTransform.Create("Safe Area", rect.Transform);
        var bounds = rect.SceneObject.AddComponent<SetCanvasBounds>();
        bounds.panel = safe;
        // fitted now as well, so the screen's first frame is already inside the safe area
        bounds.ApplySafeArea(Screen.SafeArea);
        var inner = RectTransform.Create("Content", safe.Transform);
        inner.Stretch();
        inner.SceneObject.AddComponent<BannerClearance>().bannerArea = strip;
        content = inner.Transform;
        return rect.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// Places a part at a spot of the design: the full 1080 × 1920 canvas with the bottom strip left
    /// to the banner. The content rectangle begins above that strip, so the anchor is moved into it
    /// and the part stays where the design put it on a screen of that size.
    /// </summary>
    private static RectTransform Fit(RectTransform rect, Vector2 anchor, Vector2 size)
    {
        rect.Place(anchor, size);
        rect.AnchorMin = rect.AnchorMax = new Vector2(anchor.X, (anchor.Y * ReferenceResolution.Y - BannerStripHeight) / (ReferenceResolution.Y - BannerStripHeight));
        return rect;
    }

    private static OutlinedLabel Fit(OutlinedLabel label, Vector2 anchor, Vector2 size)
    {
        Fit(label.RectTransform, anchor, size);
        return label;
    }

    private static void BuildTitle(TitleUi title, Transform tr, UiLook look)
    {
        var logo = Fit(look.Label("Logo", tr, "Zandor", 250, UiLook.Gold, UiLook.Ink, 14), new Vector2(0.5f, 0.8f), new Vector2(1000, 320));
        logo.Face.Color = new Color(1f, 0.92f, 0.4f);
        Fit(look.Label("Tagline", tr, TextManager.Get(GameTexts.Tagline), 64, Color.White, UiLook.Ink, 6), new Vector2(0.5f, 0.662f), new Vector2(900, 100));

        var stage = look.Panel("Stage", tr, new Color(0.12f, 0.08f, 0.22f, 0.45f));
        Fit(stage.RectTransform, new Vector2(0.5f, 0.6f), new Vector2(440, 120));
        StageNumber(look.Label("Label", stage.Transform, "", 70, Color.White, UiLook.Ink, 4).Stretch(), TextManager.Get(GameTexts.StageNumber), 0);
        StageNumber(Fit(look.Label("StageName", tr, "", 60, UiLook.Gold, UiLook.Ink, 5), new Vector2(0.5f, 0.545f), new Vector2(1000, 90)), "{1}", 0);

        HintPill(look, tr, new Vector2(0.5f, 0.29f), 1f);

        title.proceedButton = look.Button("StartButton", tr, TextManager.Get(GameTexts.Start), UiLook.Green, UiLook.GreenShade, new Vector2(680, 210), 120);
        MainButton.Mark(title.proceedButton);
        Fit(title.proceedButton.RectTransform, new Vector2(0.5f, 0.165f), new Vector2(680, 210));
    }

    private static void BuildInGame(Transform tr, UiLook look)
    {
        var bar = Fit(RectTransform.Create("Progress", tr), new Vector2(0.5f, 0.925f), new Vector2(820, 130));
        var progress = bar.SceneObject.AddComponent<ProgressUI>();
        var track = look.Panel("Track", bar.Transform, new Color(0.12f, 0.08f, 0.22f, 0.45f));
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(580, 56));
        var fill = look.Panel("Fill", track.Transform, UiLook.Gold);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RectTransform.Stretch(new Vector2(8, 8), new Vector2(-8, -8));
        progress.barImage = fill;
        progress.currentStageText = StageBadge(look, bar.Transform, new Vector2(0, 0.5f), UiLook.Gold, UiLook.GoldShade);
        progress.nextStageText = StageBadge(look, bar.Transform, new Vector2(1, 0.5f), Color.White, new Color(0.55f, 0.5f, 0.7f));
        bar.SceneObject.AddComponent<TrackProgress>().progressUI = progress;

        var stage = Fit(look.Label("Stage", tr, "", 56, Color.White, UiLook.Ink, 4), new Vector2(0.5f, 0.875f), new Vector2(600, 80));
        StageNumber(stage, TextManager.Get(GameTexts.StageNumber), 0);
        StageNumber(Fit(look.Label("StageName", tr, "", 44, Color.White, UiLook.Ink, 4), new Vector2(0.5f, 0.84f), new Vector2(900, 64)), "{1}", 0);
        HintPill(look, tr, new Vector2(0.5f, 0.115f), 0.7f);
    }

    private static void BuildResult(ResultUi result, Transform tr, UiLook look)
    {
        // the dimmer covers the whole screen, notch and banner strip included
        var dim = UiFactory.CreateImage("Dim", result.Transform, new Color(0.1f, 0.05f, 0.2f, 0.18f));
        dim.RectTransform.Stretch();
        dim.RaycastTarget = false;
        dim.Transform.SetAsFirstSibling();

        var clear = RectTransform.Create("Clear", tr);
        clear.Stretch();
        result.clearGroupObj = clear.SceneObject;
        var stars = Fit(look.Label("Stars", clear.Transform, "★ ★ ★", 150, UiLook.Gold, UiLook.Ink, 8), new Vector2(0.5f, 0.78f), new Vector2(900, 200));
        stars.Face.Color = new Color(1f, 0.9f, 0.3f);
        var ribbon = Banner(look, clear.Transform, UiLook.Gold, UiLook.GoldShade);
        // the number has already advanced when the clear screen appears: it names the stage just played
        StageNumber(look.Label("Label", ribbon, "", 104, Color.White, UiLook.GoldShade, 8).Stretch(), TextManager.Get(GameTexts.StageClear), -1);
        result.nextButton = look.Button("NextButton", clear.Transform, TextManager.Get(GameTexts.Next), UiLook.Green, UiLook.GreenShade, new Vector2(640, 200), 110);
        MainButton.Mark(result.nextButton);
        Fit(result.nextButton.RectTransform, new Vector2(0.5f, 0.19f), new Vector2(640, 200));

        var failed = RectTransform.Create("Failed", tr);
        failed.Stretch();
        result.failedGroupObj = failed.SceneObject;
        var band = Banner(look, failed.Transform, UiLook.Red, UiLook.RedShade);
        look.Label("Label", band, TextManager.Get(GameTexts.Failed), 130, Color.White, UiLook.RedShade, 8).Stretch();
        result.retryButton = look.Button("RetryButton", failed.Transform, TextManager.Get(GameTexts.Retry), UiLook.Orange, UiLook.OrangeShade, new Vector2(640, 200), 110);
        MainButton.Mark(result.retryButton);
        Fit(result.retryButton.RectTransform, new Vector2(0.5f, 0.19f), new Vector2(640, 200));
    }

    /// <summary>A wide rounded band with a darker edge below, for the result titles; returns where its label goes.</summary>
    private static Transform Banner(UiLook look, Transform parent, Color face, Color shade)
    {
        var root = Fit(RectTransform.Create("Banner", parent), new Vector2(0.5f, 0.65f), new Vector2(1000, 240));
        look.Panel("Edge", root.Transform, shade).RectTransform.Stretch(new Vector2(0, -20), Vector2.Zero);
        var panel = look.Panel("Face", root.Transform, face);
        panel.RectTransform.Stretch();
        look.Panel("Shine", panel.Transform, new Color(1, 1, 1, 0.2f)).RectTransform.Stretch(new Vector2(28, 120), new Vector2(-28, -16));
        return panel.Transform;
    }

    private static void HintPill(UiLook look, Transform parent, Vector2 anchor, float alpha)
    {
        var pill = look.Panel("Hint", parent, new Color(1f, 1f, 1f, 0.85f * alpha));
        Fit(pill.RectTransform, anchor, new Vector2(960, 116));
        var text = UiFactory.CreateText("Label", pill.Transform, TextManager.Get(GameTexts.Hint), 58, TextAnchor.MiddleCenter, UiLook.Ink with { A = alpha });
        text.Wrap = false;
        text.RectTransform.Stretch();
    }

    private static Text StageBadge(UiLook look, Transform parent, Vector2 anchor, Color face, Color shade)
    {
        var edge = look.Panel("Badge", parent, shade);
        edge.RectTransform.Place(anchor, new Vector2(120, 120));
        var disc = look.Panel("Face", edge.Transform, face);
        disc.RectTransform.Stretch(new Vector2(0, 10), Vector2.Zero);
        var number = UiFactory.CreateText("Number", disc.Transform, "1", 66, TextAnchor.MiddleCenter, UiLook.Ink);
        number.Wrap = false;
        number.RectTransform.Stretch();
        return number;
    }

    private static void StageNumber(OutlinedLabel label, string format, int offset)
    {
        var text = label.RectTransform.SceneObject.AddComponent<StageNoText>();
        text.texts = label.Texts;
        text.format = format;
        text.offset = offset;
    }
}
