using System.Numerics;
using Engine;
using Engine.UI;

namespace Zandor;

/// <summary>
/// Builds the "MainGameUi" scene: one canvas laid out for a portrait phone (1080 × 1920 reference,
/// matched on the width) holding the title, in-game and result screens. The bottom strip is left
/// to the banner.
/// </summary>
public static class MainGameUiBuilder
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public const string Hint = "drag ← slime · metal →";

    public static void Build(Engine.Scenes.Scene scene)
    {
        var look = new UiLook();
        var root = new SceneObject(nameof(SceneName.MainGameUi));
        var screens = root.AddComponent<MainGameUiScene>();
        root.AddComponent<Canvas>().SortingOrder = 10;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0;

        screens.titleUi = Group<TitleUi>("TitleUi", root.Transform);
        BuildTitle(screens.titleUi, look);
        screens.inGameUi = Group<InGameUi>("InGameUi", root.Transform);
        BuildInGame(screens.inGameUi, look);
        screens.resultUi = Group<ResultUi>("ResultUi", root.Transform);
        BuildResult(screens.resultUi, look);
        // each screen appears when the state watch first reports
        screens.titleUi.Hide();
        screens.inGameUi.Hide();
        screens.resultUi.Hide();
    }

    private static T Group<T>(string name, Transform parent) where T : UiGroupBase, new()
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch();
        return rect.SceneObject.AddComponent<T>();
    }

    private static void BuildTitle(TitleUi title, UiLook look)
    {
        var tr = title.Transform;
        var logo = look.Label("Logo", tr, "Zandor", 250, UiLook.Gold, UiLook.Ink, 14).Place(new Vector2(0.5f, 0.8f), new Vector2(1000, 320));
        logo.Face.Color = new Color(1f, 0.92f, 0.4f);
        look.Label("Tagline", tr, "slime or metal?", 64, Color.White, UiLook.Ink, 6).Place(new Vector2(0.5f, 0.662f), new Vector2(900, 100));

        var stage = look.Panel("Stage", tr, new Color(0.12f, 0.08f, 0.22f, 0.45f));
        stage.RectTransform.Place(new Vector2(0.5f, 0.6f), new Vector2(440, 120));
        StageNumber(look.Label("Label", stage.Transform, "STAGE 1", 70, Color.White, UiLook.Ink, 4).Stretch(), "STAGE {0}", 0);

        HintPill(look, tr, new Vector2(0.5f, 0.29f), 1f);

        title.proceedButton = look.Button("StartButton", tr, "START", UiLook.Green, UiLook.GreenShade, new Vector2(680, 210), 120);
        title.proceedButton.RectTransform.Place(new Vector2(0.5f, 0.165f), new Vector2(680, 210));
    }

    private static void BuildInGame(InGameUi inGame, UiLook look)
    {
        var tr = inGame.Transform;
        var bar = RectTransform.Create("Progress", tr);
        bar.Place(new Vector2(0.5f, 0.925f), new Vector2(820, 130));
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

        var stage = look.Label("Stage", tr, "STAGE 1", 56, Color.White, UiLook.Ink, 4).Place(new Vector2(0.5f, 0.875f), new Vector2(600, 80));
        StageNumber(stage, "STAGE {0}", 0);
        HintPill(look, tr, new Vector2(0.5f, 0.115f), 0.7f);
    }

    private static void BuildResult(ResultUi result, UiLook look)
    {
        var tr = result.Transform;
        var dim = UiFactory.CreateImage("Dim", tr, new Color(0.1f, 0.05f, 0.2f, 0.18f));
        dim.RectTransform.Stretch();
        dim.RaycastTarget = false;

        var clear = RectTransform.Create("Clear", tr);
        clear.Stretch();
        result.clearGroupObj = clear.SceneObject;
        var stars = look.Label("Stars", clear.Transform, "★ ★ ★", 150, UiLook.Gold, UiLook.Ink, 8).Place(new Vector2(0.5f, 0.78f), new Vector2(900, 200));
        stars.Face.Color = new Color(1f, 0.9f, 0.3f);
        var ribbon = Banner(look, clear.Transform, UiLook.Gold, UiLook.GoldShade);
        // the number has already advanced when the clear screen appears: it names the stage just played
        StageNumber(look.Label("Label", ribbon, "STAGE 1 CLEAR!", 104, Color.White, UiLook.GoldShade, 8).Stretch(), "STAGE {0} CLEAR!", -1);
        result.nextButton = look.Button("NextButton", clear.Transform, "NEXT", UiLook.Green, UiLook.GreenShade, new Vector2(640, 200), 110);
        result.nextButton.RectTransform.Place(new Vector2(0.5f, 0.19f), new Vector2(640, 200));

        var failed = RectTransform.Create("Failed", tr);
        failed.Stretch();
        result.failedGroupObj = failed.SceneObject;
        var band = Banner(look, failed.Transform, UiLook.Red, UiLook.RedShade);
        look.Label("Label", band, "FAILED", 130, Color.White, UiLook.RedShade, 8).Stretch();
        result.retryButton = look.Button("RetryButton", failed.Transform, "RETRY", UiLook.Orange, UiLook.OrangeShade, new Vector2(640, 200), 110);
        result.retryButton.RectTransform.Place(new Vector2(0.5f, 0.19f), new Vector2(640, 200));
    }

    /// <summary>A wide rounded band with a darker edge below, for the result titles; returns where its label goes.</summary>
    private static Transform Banner(UiLook look, Transform parent, Color face, Color shade)
    {
        var root = RectTransform.Create("Banner", parent);
        root.Place(new Vector2(0.5f, 0.65f), new Vector2(1000, 240));
        look.Panel("Edge", root.Transform, shade).RectTransform.Stretch(new Vector2(0, -20), Vector2.Zero);
        var panel = look.Panel("Face", root.Transform, face);
        panel.RectTransform.Stretch();
        look.Panel("Shine", panel.Transform, new Color(1, 1, 1, 0.2f)).RectTransform.Stretch(new Vector2(28, 120), new Vector2(-28, -16));
        return panel.Transform;
    }

    private static void HintPill(UiLook look, Transform parent, Vector2 anchor, float alpha)
    {
        var pill = look.Panel("Hint", parent, new Color(1f, 1f, 1f, 0.85f * alpha));
        pill.RectTransform.Place(anchor, new Vector2(820, 116));
        var text = UiFactory.CreateText("Label", pill.Transform, Hint, 58, TextAnchor.MiddleCenter, UiLook.Ink with { A = alpha });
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
