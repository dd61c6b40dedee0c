/*
 * Mirrors the state of AdMediation on a canvas that is built once and then updated by polling. The
 * Instance getter creates the canvas and calls Build, which makes the banner and the full-screen
 * tree and ends with a first Refresh; from then on Update repeats Refresh every frame. Presses go
 * the other way: the buttons call AdMediation, whose changed state shows at the next Refresh. The
 * view decides nothing about ads itself and remembers only which ad and which countdown second its
 * labels were last written for.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using R3;

namespace Platform.Ads;

/// <summary>
/// What the ad stand-in shows: our own house banner in the bottom strip of the safe area (the
/// standard 50-dp height) while the banner is displayed, and a full-screen interstitial or
/// rewarded video with a close countdown while one is open. Drawn above every game canvas and
/// kept across scene loads; the close button, the ad and the banner report back to
/// <see cref="AdMediation"/> as the viewer's presses.
/// </summary>
public sealed class AdOverlayView : Component
{
    /// <summary>Above the game's canvases, below the system's consent prompt.</summary>
    public const int SortingOrder = 30000;

    /// <summary>
    /// AdMediation.BannerHeight multiplies this by the device scale, so the strip drawn here and
    /// the height reported to callers stay in step: a scale of 2 gives 100 pixels.
    /// </summary>
    public const float BannerHeightDp = 50f;

    private const string HouseAdTitle = "Puddle Pals";
    private const string HouseAdTagline = "Squish, stack, smile! Free to play.";

    private static readonly Color Ink = new(0.06f, 0.07f, 0.1f, 0.94f);
    private static readonly Color Teal = new(0.11f, 0.38f, 0.45f);
    private static readonly Color Sun = new(1f, 0.8f, 0.25f);
    private static readonly Color Coral = new(0.98f, 0.45f, 0.38f);
    private static readonly Color Mint = new(0.3f, 0.82f, 0.55f);
    private static readonly Color Mist = new(0.85f, 0.9f, 0.93f);

    /// <summary>
    /// Cleared by the state reset, after which the next Instance call builds a new view.
    /// </summary>
    private static AdOverlayView? instance;

    private CanvasScaler scaler = null!;
    private RectTransform safeArea = null!;
    private RectTransform adArea = null!;
    private SceneObject banner = null!;
    private SceneObject fullScreen = null!;
    private Text kindLabel = null!;
    private Text closeLabel = null!;
    private Button closeButton = null!;
    /// <summary>
    /// The ad the labels were last written for; null while none is open.
    /// </summary>
    private FullScreenAd? shownAd;
    /// <summary>
    /// The countdown second last written. A real countdown is clamped at 0, so -1 matches none and
    /// forces the next write.
    /// </summary>
    private int shownSeconds = -1;

    static AdOverlayView() => GameHost.RegisterStateReset(static () => instance = null);

    /// <summary>The banner's button: pressing it is a press on the banner ad.</summary>
    public Button Banner { get; private set; } = null!;

    /// <summary>The full-screen ad's call to action: pressing it is a press on the ad.</summary>
    public Button AdButton { get; private set; } = null!;

    /// <summary>Usable once the countdown has run out; it closes the full-screen ad.</summary>
    public Button CloseButton => closeButton;

    /// <summary>The view of this run, made on first use.</summary>
    public static AdOverlayView Instance
    {
        get
        {
            if (instance.Exists()) return instance!;
            var scaler = PlatformUi.CreateOverlayCanvas("Ad Overlay", SortingOrder);
            // Build must follow at once, because Refresh, and so Update, uses the fields that only
            // Build fills.
            instance = scaler.SceneObject.AddComponent<AdOverlayView>();
            instance.Build(scaler);
            return instance;
        }
    }

    private void Build(CanvasScaler canvasScaler)
    {
        scaler = canvasScaler;
        safeArea = RectTransform.Create("Safe Area", Transform);
        BuildBanner();
        BuildFullScreen();
        // Hides whatever is not showing right away instead of leaving both trees visible until the
        // first Update; it needs both trees built.
        Refresh();
    }

    private void BuildBanner()
    {
        var bar = UiFactory.CreateImage("House Banner", safeArea.Transform, Teal);
        // Both anchors lie on the bottom edge and span its width, so a size of 0 by 50 means full
        // width and 50 units high, growing upward from the bottom pivot.
        bar.RectTransform.AnchorMin = Vector2.Zero;
        bar.RectTransform.AnchorMax = new Vector2(1, 0);
        bar.RectTransform.Pivot = new Vector2(0.5f, 0);
        bar.RectTransform.SizeDelta = new Vector2(0, BannerHeightDp);
        banner = bar.SceneObject;
        Banner = banner.AddComponent<Button>();
        Banner.OnClick.Subscribe(static _ => AdMediation.ClickBanner()).AddTo(this);

        var edge = UiFactory.CreateImage("Edge", bar.Transform, Sun.WithAlpha(0.8f));
        // Decorations take no raycasts, which leaves the press to the bar that carries the button.
        edge.RaycastTarget = false;
        Anchor(edge.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 2), new Vector2(0.5f, 1));

        var icon = PlatformUi.RoundedPanel("Icon", bar.Transform, Sun, 8);
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(8, 0));
        UiFactory.CreateText("Initials", icon.Transform, "PP", 16, TextAnchor.MiddleCenter, Teal).RectTransform.Stretch();

        var title = UiFactory.CreateText("Title", bar.Transform, HouseAdTitle, 16, TextAnchor.LowerLeft, Color.White);
        title.Wrap = false;
        // In the 50-unit strip the title fills heights 25 to 46 and the tagline 4 to 23; the side
        // offsets of 54 and 44 keep both clear of the icon and the badge.
        title.RectTransform.Stretch(new Vector2(54, 25), new Vector2(-44, -4));
        var tagline = UiFactory.CreateText("Tagline", bar.Transform, HouseAdTagline, 12, TextAnchor.UpperLeft, Mist);
        tagline.Wrap = false;
        tagline.RectTransform.Stretch(new Vector2(54, 4), new Vector2(-44, -27));

        var badge = PlatformUi.RoundedPanel("Ad Badge", bar.Transform, Sun, 4);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(26, 16), new Vector2(-10, 0));
        UiFactory.CreateText("Label", badge.Transform, "Ad", 10, TextAnchor.MiddleCenter, Teal).RectTransform.Stretch();
    }

    private void BuildFullScreen()
    {
        // the backdrop catches every press, so nothing reaches the game behind an open ad
        var backdrop = UiFactory.CreateImage("Full-Screen Ad", Transform, Ink);
        backdrop.RectTransform.Stretch();
        fullScreen = backdrop.SceneObject;
        // The backdrop covers the whole canvas, while this inner area is inset in Refresh so that
        // the label and the close button stay within the safe area.
        var area = adArea = RectTransform.Create("Safe Area", fullScreen.Transform);

        kindLabel = UiFactory.CreateText("Kind", area.Transform, "", 14, TextAnchor.MiddleLeft, Mist);
        kindLabel.Wrap = false;
        // The label is 150 narrower than the area and starts at 16, so it ends 134 before the
        // right edge, leaving room for the 118-wide close button and its margin of 12.
        Anchor(kindLabel.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-150, 36), new Vector2(0, 1), new Vector2(16, -12));

        var close = PlatformUi.RoundedPanel("Close", area.Transform, new Color(1, 1, 1, 0.16f), 18);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(118, 36), new Vector2(-12, -12));
        closeButton = close.SceneObject.AddComponent<Button>();
        // CloseFullScreenAd checks the countdown again, so disabling the button is only the
        // visible side of that rule.
        closeButton.OnClick.Subscribe(static _ => AdMediation.CloseFullScreenAd()).AddTo(this);
        closeLabel = UiFactory.CreateText("Label", close.Transform, "", 14, TextAnchor.MiddleCenter, Color.White);
        closeLabel.RectTransform.Stretch();

        var card = PlatformUi.RoundedPanel("Card", area.Transform, Color.White, 22);
        card.RaycastTarget = false;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 420));
        var hero = PlatformUi.RoundedPanel("Hero", card.Transform, Coral, 18);
        hero.RaycastTarget = false;
        // In the 300-wide card this gives a panel 276 wide with 12 on either side, reaching from
        // 12 to 212 below the top; the title is placed at 224.
        Anchor(hero.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-24, 200), new Vector2(0.5f, 1), new Vector2(0, -12));
        var blob = PlatformUi.RoundedPanel("Blob", hero.Transform, Sun, 40);
        blob.RaycastTarget = false;
        blob.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(110, 90));
        UiFactory.CreateText("Face", blob.Transform, "^_^", 30, TextAnchor.MiddleCenter, Teal).RectTransform.Stretch();

        var title = UiFactory.CreateText("Title", card.Transform, HouseAdTitle, 30, TextAnchor.MiddleCenter, Teal);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(280, 44), new Vector2(0, -224));
        var tagline = UiFactory.CreateText("Tagline", card.Transform, HouseAdTagline, 15, TextAnchor.MiddleCenter, new Color(0.3f, 0.34f, 0.38f));
        tagline.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(280, 44), new Vector2(0, -268));

        var play = PlatformUi.RoundedPanel("Play", card.Transform, Mint, 22);
        play.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(220, 48), new Vector2(0, 22));
        AdButton = play.SceneObject.AddComponent<Button>();
        AdButton.OnClick.Subscribe(static _ => AdMediation.ClickFullScreenAd()).AddTo(this);
        UiFactory.CreateText("Label", play.Transform, "Play free", 20, TextAnchor.MiddleCenter, Color.White).RectTransform.Stretch();
    }

    /// <summary>
    /// Polled because DisplayBanner and HideBanner raise no event, and AdMediation.Reset drops its
    /// subscribers.
    /// </summary>
    protected override void Update() => Refresh();

    private void Refresh()
    {
        // Comes before the scale factor is read, so the insets below are worked out from the
        // factor it leaves.
        PlatformUi.Follow(scaler);
        var (min, max) = PlatformUi.SafeInsets(scaler.ScaleFactor);
        safeArea.Stretch(min, max);
        adArea.Stretch(min, max);
        banner.SetActive(AdMediation.IsBannerVisible);

        var ad = AdMediation.ShowingAd;
        fullScreen.SetActive(ad != null);
        if (ad == null)
        {
            shownAd = null;
            return;
        }
        // Each opened ad is a new object compared by reference, so a second ad of the same kind
        // also rewrites the label and restarts the countdown text.
        if (ad != shownAd)
        {
            shownAd = ad;
            shownSeconds = -1;
            kindLabel.Value = ad.Kind == FullScreenAdKind.Interstitial ? "Advertisement" : "Rewarded video: watch to the end";
        }
        // Rounded up so that 0 appears only when CanClose is true: 4.2 seconds left reads 5, and
        // 0.1 still reads 1.
        var seconds = (int)MathF.Ceiling(ad.CountdownRemaining(Time.TimeAsDouble));
        // Frames within the same second stop here, so the text is built and assigned only when the
        // number changes.
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        closeButton.Interactable = seconds == 0;
        closeLabel.Value = seconds > 0 ? $"Close in {seconds}" : "Close";
    }

    /// <summary>Anchors a rectangle between two anchors with a size beyond them, a pivot and a position.</summary>
    private static void Anchor(RectTransform rect, Vector2 min, Vector2 max, Vector2 size, Vector2 pivot, Vector2 position = default)
    {
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }
}
