/*
 * Tests what the player sees and presses while ads run: the banner strip, the full-screen ad with
 * its countdown button, and the overlay's place above other canvases. Started builds the fixture
 * and calls AdMediation.Init, after which the tests reach the view through AdOverlayView.Instance.
 * Calls to AdMediation change the ad state, a frame lets the view follow it, and taps on the view
 * come back as AdMediation events.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Ads;
using Platform.Devices;
using Platform.Settings;

namespace Platform.Tests;

public class AdOverlayViewTests
{
    /// <summary>
    /// Init has to follow the fixture, whose constructor resets the platform services and applies
    /// the settings.
    /// </summary>
    private static PlatformFixture Started(DeviceProfile? device = null, float countdown = 2f)
    {
        var settings = new PlatformSettings();
        settings.ads.closeCountdownSeconds = countdown;
        var f = new PlatformFixture(settings, device);
        AdMediation.Init("00000000");
        return f;
    }

    private static string TextOf(Button button) => button.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// A dp is dpi / 160 pixels, so the iPhone row expects 50 × 460 / 160 = 143.75.
    /// </summary>
    [Theory]
    [InlineData("android", 0f, 131.25f)] // 420 dpi: 50 dp are 131.25 pixels
    [InlineData("iphone", 102f, 143.75f)] // above the home indicator's inset; 460 dpi
    public void The_house_banner_fills_the_bottom_strip_of_the_safe_area_while_displayed(string device, float bottom, float height)
    {
        using var f = Started(DeviceProfiles.Find(device));
        var banner = AdOverlayView.Instance.Banner;
        f.Host.RunFrames(1);
        Assert.False(banner.SceneObject.ActiveSelf);

        AdMediation.LoadBanner();
        f.RunSeconds(1);
        AdMediation.DisplayBanner();
        f.Host.RunFrames(1);
        Assert.True(banner.SceneObject.ActiveInHierarchy);
        // Screen points have their origin at the bottom left, so Y is the inset below the strip:
        // 102 on the iPhone, 0 on the Android device.
        var strip = banner.RectTransform.ScreenRect;
        Assert.Equal((0f, bottom, Screen.Width, height), (strip.X, MathF.Round(strip.Y, 3), strip.Width, MathF.Round(strip.Height, 3)));
        // BannerHeight is in whole pixels: 131.25 gives 131 and 143.75 gives 144.
        Assert.Equal(AdMediation.BannerHeight, (int)MathF.Round(strip.Height));

        var clicks = 0;
        AdMediation.BannerAdClicked += () => clicks++;
        f.Tap(strip.Center);
        Assert.Equal(1, clicks);

        AdMediation.HideBanner();
        f.Host.RunFrames(1);
        Assert.False(banner.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(FullScreenAdKind.Interstitial, "Advertisement")]
    [InlineData(FullScreenAdKind.RewardedVideo, "Rewarded video: watch to the end")]
    public void A_full_screen_ad_counts_down_and_closes_only_by_its_button_once_usable(FullScreenAdKind kind, string label)
    {
        using var f = Started();
        // Only the interstitial needs this load, but it runs for both kinds so that the steps stay
        // the same.
        AdMediation.LoadInterstitial();
        f.RunSeconds(1);
        // Both close events feed one counter, so the checks below hold for either kind.
        var closed = 0;
        AdMediation.InterstitialAdClosed += () => closed++;
        AdMediation.RewardedVideoAdClosed += () => closed++;
        if (kind == FullScreenAdKind.Interstitial) AdMediation.ShowInterstitial();
        else AdMediation.ShowRewardedVideo();
        f.Host.RunFrames(1);

        var view = AdOverlayView.Instance;
        Assert.True(view.CloseButton.SceneObject.ActiveInHierarchy);
        Assert.Contains(view.GetComponentsInChildren<Text>(), t => t.Value == label);
        Assert.Equal("Close in 2", TextOf(view.CloseButton));
        Assert.False(view.CloseButton.Interactable);
        // the open ad covers the whole screen: no press reaches the game
        Assert.All([new Vector2(2, 2), new Vector2(Screen.Width / 2f, Screen.Height - 2)], p => Assert.NotNull(EventSystem.Raycast(p)));

        // The button is not interactable yet, so a tap in its middle must not close the ad.
        f.Tap(view.CloseButton.RectTransform.ScreenRect.Center);
        Assert.Equal(0, closed);
        // The earlier frame, the tap's 3 frames and these 61 make 65, about 1.08 s. The 0.92 s
        // left is shown rounded up as 1. Another 61 frames pass the 2 s mark and the label becomes
        // "Close".
        f.RunSeconds(1);
        Assert.Equal("Close in 1", TextOf(view.CloseButton));
        f.RunSeconds(1);
        Assert.Equal("Close", TextOf(view.CloseButton));

        f.Tap(view.CloseButton.RectTransform.ScreenRect.Center);
        Assert.Equal(1, closed);
        Assert.Null(AdMediation.ShowingAd);
        Assert.False(view.CloseButton.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Pressing_the_ads_call_to_action_is_a_press_on_the_ad()
    {
        using var f = Started();
        var clicks = new List<string>();
        AdMediation.RewardedVideoAdClicked += p => clicks.Add(p.RewardName);
        AdMediation.ShowRewardedVideo();
        f.Host.RunFrames(1);
        f.Tap(AdOverlayView.Instance.AdButton.RectTransform.ScreenRect.Center);
        // A press on the ad reports the reward's name but does not close the ad, as the next check
        // shows.
        Assert.Equal(["Coins"], clicks);
        Assert.NotNull(AdMediation.ShowingAd);
    }

    [Fact]
    public void The_view_survives_scene_loads_and_draws_above_the_games_canvases()
    {
        using var f = Started();
        // The next scene brings a canvas with sorting order 100, which the overlay has to beat.
        Engine.Scenes.SceneManager.Register("Next", static _ => UiFactory.CreateCanvas("Game UI", new Vector2(1080, 1920), sortingOrder: 100));
        var view = AdOverlayView.Instance;
        Engine.Scenes.SceneManager.LoadSceneAsync("Next");
        // The scene loads asynchronously, so frames must run before the view's survival means
        // anything.
        f.RunSeconds(0.2f);
        Assert.True(view.Exists());
        Assert.Same(view, AdOverlayView.Instance);
        Assert.Equal(view.GetComponent<Canvas>(), Canvas.All.MaxBy(c => c.SortingOrder));
    }
}
