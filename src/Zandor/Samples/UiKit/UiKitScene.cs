using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using R3;

namespace Zandor.Samples.UiKit;

/// <summary>
/// A scene that shows the game's UI kit on the chosen device: the safe-area panel (the strips it
/// leaves out are tinted), the letter-box band, the banner strip with the house banner in it, a
/// waving title, the version label, buttons that open the popups and throw self-cleaning
/// confetti, and, after a moment, a yes/no popup. Run it with <c>--scene UiKit --device iphone</c>.
/// </summary>
public static class UiKitScene
{
    public const string Name = "UiKit";

    /// <summary>Seconds before the welcome popup opens, so that a screenshot can catch the screen with and without it.</summary>
    public const float WelcomeDelay = 1.5f;

    public const string WelcomeMessage = "Welcome to the UI kit!\nThrow some confetti?";

    private static readonly Vector2 Design = new(SetCanvasBounds.ScreenWidth, SetCanvasBounds.ScreenHeight);
    private static readonly Color Sky = new(0.36f, 0.3f, 0.58f);
    private static readonly Color Unsafe = new(0.93f, 0.3f, 0.34f, 0.55f);
    private static readonly Color Ink = new(0.12f, 0.08f, 0.22f, 0.55f);
    private static readonly Color Gold = new(1f, 0.86f, 0.3f);

    /// <summary>Reach of the unsafe strips beyond the panel, in reference pixels: past any screen's edge.</summary>
    private const float Far = 4000;

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, -10);
        var view = camera.AddComponent<Camera>();
        view.BackgroundColor = Sky;

        var safe = BuildSafeArea();
        BuildBannerStrip();
        var director = new SceneObject("UiKit Director").AddComponent<UiKitDirector>();
        director.confettiTemplate = new Template("Confetti Burst", BuildConfetti);
        director.openOkButton = safe.OkButton;
        director.openYesNoButton = safe.YesNoButton;
        director.confettiButton = safe.ConfettiButton;
        director.screenInfo = safe.Info;
    }

    private sealed record SafeAreaParts(Button OkButton, Button YesNoButton, Button ConfettiButton, Text Info);

    /// <summary>
    /// The canvas fitted by <see cref="SetCanvasBounds"/>: its own rectangle is tinted as the unsafe
    /// strips, the panel over it takes the safe area and holds the content.
    /// </summary>
    private static SafeAreaParts BuildSafeArea()
    {
        var look = new PopupLook();
        var canvas = UiFactory.CreateCanvas("Safe Area Canvas", Design);
        var panel = RectTransform.Create("Safe Panel", canvas.Transform);
        canvas.SceneObject.AddComponent<SetCanvasBounds>().panel = panel;
        // the panel itself is clear, so the 3D view (and the confetti) shows through it
        UnsafeStrip(panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0), new Vector2(2 * Far, Far));
        UnsafeStrip(panel, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 1), new Vector2(2 * Far, Far));
        UnsafeStrip(panel, Vector2.Zero, new Vector2(0, 1), new Vector2(1, 0.5f), new Vector2(Far, 0));
        UnsafeStrip(panel, new Vector2(1, 0), Vector2.One, new Vector2(0, 0.5f), new Vector2(Far, 0));
        var content = panel.Transform;

        var band = look.Panel("Letter-Box Band", content, new Color(1, 1, 1, 0.1f));
        band.SceneObject.AddComponent<SafeAreaRevision>();
        Caption(band.Transform, "letter-box band · 750", new Vector2(0.5f, 0), new Vector2(0, 14), TextAnchor.LowerCenter);

        var version = UiFactory.CreateText("Version", content, "", 26, TextAnchor.UpperLeft, Color.White);
        version.Wrap = false;
        version.RectTransform.Place(new Vector2(0, 1), new Vector2(400, 40), new Vector2(20, -16));
        version.SceneObject.AddComponent<BuildVersionText>();
        Caption(content, "safe area", new Vector2(1, 1), new Vector2(-20, -16), TextAnchor.UpperRight);

        var title = UiFactory.CreateText("Title", content, "Zandor UI Kit", 92, TextAnchor.MiddleCenter, Gold);
        title.Wrap = false;
        title.RectTransform.Place(new Vector2(0.5f, 0.84f), new Vector2(720, 160));
        var wave = title.SceneObject.AddComponent<TextOffsetAnime>();
        wave.positionOffset = new Vector3(0, 36, 0);

        var info = UiFactory.CreateText("Screen Info", content, "", 26, TextAnchor.UpperCenter, Color.White);
        info.RectTransform.Place(new Vector2(0.5f, 0.74f), new Vector2(680, 130));

        var ok = Button(look, content, "OK popup", new Color(0.3f, 0.6f, 0.98f), new Color(0.14f, 0.36f, 0.7f), 110);
        var yesNo = Button(look, content, "Yes/No popup", PopupLook.Yes, PopupLook.YesShade, -20);
        var confetti = Button(look, content, "Confetti", new Color(1f, 0.62f, 0.16f), new Color(0.78f, 0.36f, 0.04f), -150);
        return new SafeAreaParts(ok, yesNo, confetti, info);
    }

    /// <summary>The banner canvas: <see cref="BannerAreaCanvas"/> sizes the strip at the bottom where the house banner shows.</summary>
    private static void BuildBannerStrip()
    {
        var canvas = UiFactory.CreateCanvas("Banner Canvas", Design, sortingOrder: 5);
        var strip = UiFactory.CreateImage("Banner Area", canvas.Transform, Ink);
        strip.RaycastTarget = false;
        strip.RectTransform.AnchorMin = Vector2.Zero;
        strip.RectTransform.AnchorMax = new Vector2(1, 0);
        strip.RectTransform.Pivot = new Vector2(0.5f, 0);
        strip.RectTransform.SizeDelta = Vector2.Zero;
        Caption(strip.Transform, "banner strip", new Vector2(0.5f, 1), new Vector2(0, -8), TextAnchor.UpperCenter);
        canvas.SceneObject.AddComponent<BannerAreaCanvas>().bannerAreaImageTr = strip.RectTransform;
    }

    private static Button Button(PopupLook look, Transform parent, string label, Color face, Color shade, float y)
    {
        var (button, text) = look.AddButton(label, parent, label, face, shade, new Vector2(460, 100));
        text.FontSize = 44;
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(460, 100), new Vector2(0, y));
        return button;
    }

    /// <summary>A tinted strip outside one edge of the safe panel, reaching past the screen's edge.</summary>
    private static void UnsafeStrip(RectTransform panel, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var strip = UiFactory.CreateImage("Unsafe", panel.Transform, Unsafe);
        strip.RaycastTarget = false;
        strip.RectTransform.AnchorMin = anchorMin;
        strip.RectTransform.AnchorMax = anchorMax;
        strip.RectTransform.Pivot = pivot;
        strip.RectTransform.SizeDelta = size;
    }

    private static void Caption(Transform parent, string value, Vector2 anchor, Vector2 position, TextAnchor alignment)
    {
        var text = UiFactory.CreateText("Caption", parent, value, 24, alignment, new Color(1, 1, 1, 0.8f));
        text.Wrap = false;
        text.RectTransform.Place(anchor, new Vector2(420, 36), position);
    }

    /// <summary>A burst of coloured flakes that falls and then destroys itself.</summary>
    private static void BuildConfetti(SceneObject root)
    {
        var ps = root.AddComponent<ParticleSystem>();
        ps.Duration = 0.1f;
        ps.Looping = false;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new ParticleBurst(0, 120));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartLifetime = new FloatRange(1.2f, 1.8f);
        ps.StartSpeed = new FloatRange(3f, 7f);
        ps.StartSize = new FloatRange(0.12f, 0.24f);
        ps.StartColor = new ColorRange(new Color(1f, 0.35f, 0.45f), new Color(0.35f, 0.85f, 1f));
        ps.GravityModifier = 0.9f;
        ps.ColorOverLifetime = new Gradient([new(Color.White, 0), new(Color.White, 1)], [new(1, 0), new(1, 0.7f), new(0, 1)]);
        root.AddComponent<ParticleSystemRenderer>();
        root.AddComponent<ParticleDestructor>();
        root.AddComponent<ParticleTimeUnscaler>();
    }

    internal static string Describe(DeviceProfile device)
    {
        var safe = Screen.SafeArea;
        var match = SetCanvasBounds.MatchFor(Screen.Width, Screen.Height) == 1 ? "height" : "width";
        return string.Create(CultureInfo.InvariantCulture,
            $"{device.Name}: {Screen.Width}×{Screen.Height}\nsafe area {safe.X:0},{safe.Y:0} {safe.Width:0}×{safe.Height:0}\ncanvas matches the {match}");
    }
}
