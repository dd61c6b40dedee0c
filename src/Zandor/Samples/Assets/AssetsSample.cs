using System.Numerics;
using Engine;
using Engine.Bundles;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Zandor.Samples.Assets;

/// <summary>
/// The asset and resource loading sample: textures, a template and a scene from the committed
/// bundles through the asset loader facade (from the streaming-assets folder, or from the web
/// server <c>--bundle-server</c> names), the bundles' reference counts and the bundle log live,
/// a release that brings every count to zero, and the cached, reference-counted and conditional
/// resource loaders side by side.
/// </summary>
public static class AssetsSample
{
    public const string Name = "Samples.Assets";

    /// <summary>The scene the bundle scenes/sample carries.</summary>
    public const string BundleSceneName = "sample";

    /// <summary>The template the bundle templates/props lists.</summary>
    public const string CrateTemplateName = "Props/Crate";

    /// <summary>The committed bundles the sample loads, dependencies first.</summary>
    public static IReadOnlyList<string> Bundles { get; } = ["textures/shared", "ui/icons", "templates/props", "scenes/sample"];

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        BundleScenes.Register(BundleSceneName, BuildBundleScene);
        Resources.RegisterTemplate(new Template(CrateTemplateName, BuildCrate));
    }

    private static void Build(Scene scene)
    {
        var screen = SampleScreen.Create("Assets and loaders");
        var director = new SceneObject("Assets Sample Director").AddComponent<AssetsSampleDirector>();
        director.source = screen.Label("", 0, 40, 26, TextAnchor.UpperCenter, SampleScreen.Caption);
        const float half = (SampleScreen.Width - 24) / 2;
        director.loadButton = screen.ButtonAt("Load", 0, 50, half, PopupLook.Yes, PopupLook.YesShade);
        director.releaseButton = screen.ButtonAt("Release", half + 24, 50, half, SampleScreen.Warning, SampleScreen.WarningShade);
        director.counts = screen.Label("", 160, 170, 26);
        director.counts.RichText = false;

        screen.Label("Loaders side by side", 340, 40, 26, color: SampleScreen.Caption);
        const float third = (SampleScreen.Width - 2 * 16) / 3;
        director.loaderImages = new Image[3];
        director.loaderTexts = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            var left = i * (third + 16);
            var image = UiFactory.CreateImage("Loader Image", screen.Content.Transform, Color.White);
            image.RectTransform.Place(new Vector2(0, 1), new Vector2(120, 120), new Vector2(left + (third - 120) / 2, -384));
            image.Enabled = false;
            var text = UiFactory.CreateText("Loader Text", screen.Content.Transform, AssetsSampleDirector.LoaderTitles[i], 22, TextAnchor.UpperCenter, Color.White);
            text.RectTransform.Place(new Vector2(0, 1), new Vector2(third, 110), new Vector2(left, -512));
            director.loaderImages[i] = image;
            director.loaderTexts[i] = text;
        }

        screen.Label("Asset bundle log", 630, 40, 26, color: SampleScreen.Caption);
        var view = UiFactory.CreateScrollView("Bundle Log", screen.Content.Transform, out var content);
        view.Viewport.Place(new Vector2(0.5f, 1), new Vector2(SampleScreen.Width, 380), new Vector2(0, -670));
        director.log = UiFactory.CreateText("Text", content.Transform, "", 20, TextAnchor.UpperLeft, Color.White);
        director.log.RichText = false;
        director.log.RectTransform.Stretch(new Vector2(12, 0), new Vector2(-12, -8));
        director.logContent = content;
    }

    /// <summary>What the bundle's scene holds: a caption that says where it came from.</summary>
    private static void BuildBundleScene(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas("Bundle Scene Canvas", new Vector2(SetCanvasBounds.ScreenWidth, SetCanvasBounds.ScreenHeight), sortingOrder: 2);
        var caption = UiFactory.CreateText("Bundle Scene Caption", canvas.Transform, "scene \"sample\" loaded from scenes/sample", 24, TextAnchor.LowerCenter, Color.White);
        caption.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(700, 40), new Vector2(0, 20));
    }

    private static void BuildCrate(SceneObject root)
    {
        root.AddComponent<MeshFilter>().Mesh = Primitives.Cube(1f);
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shaders.Lit) { Color = Color.White };
    }
}
