/*
 * Checks two components that fit a canvas to the device: SetCanvasBounds, which anchors a panel to
 * the safe area and picks the scaler's match, and BannerAreaCanvas, which sizes the strip kept for
 * the banner. Each test starts a TestHost on a device profile, builds a canvas through the
 * CanvasFitting helpers and compares the result with Screen or AdMediation. The host has to exist
 * first, since the components read the screen of the running device. Panel fitting is checked
 * after a frame, while the strip's height is checked as soon as it is built.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Ads;
using static Zandor.Tests.UI.CanvasFitting;

namespace Zandor.Tests.UI;

public sealed class CanvasBoundsTests
{
    private static (SetCanvasBounds Bounds, RectTransform Panel, CanvasScaler Scaler) NewBounds()
    {
        // The build callback assigns this during the Canvas call, so it is set by the time the
        // tuple is returned.
        RectTransform panel = null!;
        var canvas = Canvas(root =>
        {
            panel = RectTransform.Create("Panel", root.Transform);
            root.AddComponent<SetCanvasBounds>().panel = panel;
        });
        return (canvas.GetComponent<SetCanvasBounds>()!, panel, canvas.GetComponent<CanvasScaler>()!);
    }

    [Theory]
    // profile, anchor min y, anchor max y, match: notch and punch-hole strips come off the panel;
    // screens taller than the design (height/width over 1334/750) match the width, wider ones the height
    [InlineData("android", 0f, 1f, 1f)]
    [InlineData("iphone", 102f / 2532, 2391f / 2532, 0f)]
    [InlineData("android-tall", 0f, 2304f / 2400, 0f)]
    [InlineData("tablet", 0f, 1f, 1f)]
    [InlineData("1000x2000", 0f, 1f, 0f)]
    [InlineData("1000x1500", 0f, 1f, 1f)]
    public void The_panel_is_anchored_to_the_safe_area_on_the_first_frame_and_the_canvas_matches_by_aspect(
        string device, float minY, float maxY, float match)
    {
        using var host = new TestHost(device: Profile(device));
        var (_, panel, scaler) = NewBounds();
        // The size and position start away from zero, so the zeros asserted below show that
        // fitting resets them as well as the anchors.
        panel.SizeDelta = new Vector2(300, 200);
        panel.AnchoredPosition = new Vector2(10, 20);

        host.RunFrames(1);

        AssertClose(new Vector2(0, minY), panel.AnchorMin);
        AssertClose(new Vector2(1, maxY), panel.AnchorMax);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (panel.SizeDelta, panel.AnchoredPosition));
        // The design ratio is 1334/750, about 1.779. A 1000x2000 screen has ratio 2 and matches
        // the width (0), while 1000x1500 has 1.5 and matches the height (1).
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        var safe = Screen.SafeArea;
        var onScreen = panel.ScreenRect;
        Assert.Equal(safe.Y, onScreen.Y, 0.5f);
        Assert.Equal(safe.YMax, onScreen.YMax, 0.5f);
    }

    [Fact]
    public void It_reapplies_only_when_the_safe_area_changes()
    {
        using var host = new TestHost(device: Profile("iphone"));
        var (_, panel, scaler) = NewBounds();
        host.RunFrames(1);
        var fitted = (panel.AnchorMin, panel.AnchorMax);

        // Spoils the fitted anchor on purpose. If it is still zero after three frames, the
        // component is not rewriting it every frame.
        panel.AnchorMin = Vector2.Zero;
        host.RunFrames(3);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);

        // a resolution change rescales the safe area: fitted again, and this square screen matches the height
        Screen.SetResolution(1200, 1200, true);
        host.RunFrames(1);
        // Anchors are fractions of the screen, so the rescaled safe area gives the same values as
        // before although its pixel size differs.
        AssertClose(fitted.AnchorMin, panel.AnchorMin);
        AssertClose(fitted.AnchorMax, panel.AnchorMax);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void Without_a_panel_nothing_is_touched()
    {
        using var host = new TestHost(device: Profile("iphone"));
        var canvas = Canvas(root => root.AddComponent<SetCanvasBounds>());
        // Fitting sets 0 or 1, so a match of 0.5 would reveal any write.
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 0.5f;

        host.RunFrames(2);

        Assert.Equal(0.5f, canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    /// <summary>
    /// Builds a strip stretched along the bottom edge. With stretched anchors a width delta of -40
    /// means 40 units narrower than the parent, and the height of 10 is a starting value for the
    /// component to replace. A null normalHeight leaves the component's default.
    /// </summary>
    private static RectTransform NewBannerStrip(int? normalHeight = null)
    {
        RectTransform strip = null!;
        Canvas(root =>
        {
            strip = RectTransform.Create("BannerArea", root.Transform);
            strip.AnchorMin = Vector2.Zero;
            strip.AnchorMax = new Vector2(1, 0);
            strip.Pivot = new Vector2(0.5f, 0);
            strip.SizeDelta = new Vector2(-40, 10);
            var banner = root.AddComponent<BannerAreaCanvas>();
            banner.bannerAreaImageTr = strip;
            if (normalHeight is { } h) banner.normalHeight = h;
        });
        return strip;
    }

    [Theory]
    // on iOS the home indicator's inset (device pixels, truncated) is added below the banner
    [InlineData("android", null, 160f)]
    [InlineData("android-tall", null, 160f)]
    [InlineData("tablet", 120, 120f)]
    [InlineData("iphone", null, 262f)]
    public void The_banner_strip_is_its_normal_height_plus_the_ios_bottom_inset_keeping_its_width(string device, int? normalHeight, float height)
    {
        using var host = new TestHost(device: Profile(device));

        var strip = NewBannerStrip(normalHeight);

        // No frame has run, so the height is set as the canvas wakes. For the iphone profile it is
        // 160 + 102 = 262, while the -40 width delta is left alone.
        Assert.Equal(new Vector2(-40, height), strip.SizeDelta);
    }

    [Fact]
    public void On_a_capped_iphone_resolution_the_inset_added_is_the_scaled_one()
    {
        using var host = new TestHost(device: Profile("iphone"));
        // The resolution must change before the strip is built, because the height is checked
        // without running a frame.
        Screen.SetResolution(887, 1920, true);

        var strip = NewBannerStrip();

        // 102 × 1920 / 2532 = 77.3, truncated
        Assert.Equal(160 + 77, strip.SizeDelta.Y);
        Assert.Equal(0f, strip.SceneObject.Transform.Parent!.SceneObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Theory]
    [InlineData("android")]
    [InlineData("android-tall")]
    [InlineData("tablet")]
    [InlineData("iphone")]
    public void The_strip_is_reserved_before_the_banner_arrives_and_covers_it_once_shown(string device)
    {
        using var host = new TestHost(device: Profile(device));
        // TestHost does not reset the platform services, so this clears the banner state before
        // the test asserts that none is visible.
        Platform.PlatformServices.Reset();
        var strip = NewBannerStrip();
        host.RunFrames(1);
        // Measured before any banner is loaded, so the later equality shows that the layout does
        // not jump when one appears.
        var reserved = strip.ScreenRect;
        Assert.False(AdMediation.IsBannerVisible);

        AdMediation.LoadBanner();
        Assert.True(host.Host.RunUntil(() => AdMediation.IsBannerLoaded, 600));
        AdMediation.DisplayBanner();
        host.RunFrames(1);

        Assert.True(AdMediation.IsBannerVisible);
        Assert.Equal(reserved, strip.ScreenRect);
        // the banner stands on the bottom safe-area inset; the strip holds both
        Assert.True(reserved.Height >= AdMediation.BannerHeight + Screen.SafeArea.Y,
            $"strip {reserved.Height} px, banner {AdMediation.BannerHeight} px over an inset of {Screen.SafeArea.Y} px");
    }
}
