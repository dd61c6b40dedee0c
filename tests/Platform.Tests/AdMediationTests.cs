using Platform.Ads;
using Platform.Settings;

namespace Platform.Tests;

public class AdMediationTests
{
    private static PlatformSettings With(Action<PlatformSettings.AdSettings> change)
    {
        var s = new PlatformSettings();
        change(s.ads);
        return s;
    }

    [Fact]
    public void An_interstitial_loads_after_its_delay_opens_and_closes_only_after_the_countdown()
    {
        using var f = new PlatformFixture(With(a => { a.loadSeconds = 0.5f; a.closeCountdownSeconds = 2f; }));
        var events = new List<string>();
        AdMediation.InterstitialAdReady += () => events.Add("ready");
        AdMediation.InterstitialAdOpened += () => events.Add("opened");
        AdMediation.InterstitialAdClosed += () => events.Add("closed");
        AdMediation.LoadInterstitial();
        f.RunSeconds(0.25f);
        Assert.False(AdMediation.IsInterstitialReady());
        f.RunSeconds(0.5f);
        Assert.True(AdMediation.IsInterstitialReady());
        AdMediation.ShowInterstitial();
        f.RunSeconds(0.1f);
        Assert.False(AdMediation.CloseFullScreenAd()); // countdown still running
        f.RunSeconds(2f);
        Assert.True(AdMediation.CloseFullScreenAd());
        Assert.Null(AdMediation.ShowingAd);
        Assert.Equal(["ready", "opened", "closed"], events);
    }

    [Theory]
    [InlineData(false, 0, false, "failed")]
    [InlineData(true, 1, false, "failed")]
    [InlineData(true, 0, true, "show failed")]
    public void Configured_failures_reach_the_listeners(bool fill, int loadFailures, bool showFails, string expected)
    {
        using var f = new PlatformFixture(With(a => { a.interstitialFill = fill; a.interstitialLoadFailures = loadFailures; a.interstitialShowFails = showFails; }));
        var events = new List<string>();
        AdMediation.InterstitialAdLoadFailed += _ => events.Add("failed");
        AdMediation.InterstitialAdShowFailed += _ => events.Add("show failed");
        AdMediation.LoadInterstitial();
        f.RunSeconds(1);
        if (AdMediation.IsInterstitialReady()) AdMediation.ShowInterstitial();
        f.RunSeconds(0.1f);
        Assert.Equal(expected, Assert.Single(events));
        Assert.Null(AdMediation.ShowingAd);
    }

    [Fact]
    public void A_rewarded_video_rewards_then_closes_and_auto_close_ends_it()
    {
        using var f = new PlatformFixture(With(a => { a.closeCountdownSeconds = 1f; a.autoCloseSeconds = 1.5f; }));
        var events = new List<string>();
        AdMediation.RewardedVideoAdRewarded += p => events.Add($"reward {p.RewardAmount}");
        AdMediation.RewardedVideoAdClosed += () => events.Add("closed");
        AdMediation.Init("00000000");
        f.RunSeconds(1);
        Assert.True(AdMediation.IsRewardedVideoAvailable());
        AdMediation.ShowRewardedVideo();
        f.RunSeconds(2);
        Assert.Equal(["reward 10", "closed"], events);
    }

    [Fact]
    public void The_banner_shows_only_once_loaded_and_retries_are_the_callers()
    {
        using var f = new PlatformFixture(With(a => a.bannerLoadFailures = 1));
        var failures = 0;
        AdMediation.BannerAdLoadFailed += _ => failures++;
        AdMediation.DisplayBanner();
        Assert.False(AdMediation.IsBannerVisible);
        AdMediation.LoadBanner();
        f.RunSeconds(1);
        Assert.Equal(1, failures);
        AdMediation.LoadBanner();
        f.RunSeconds(1);
        AdMediation.DisplayBanner();
        Assert.True(AdMediation.IsBannerVisible);
        Assert.Equal(2, AdMediation.BannerLoadRequests);
    }

    [Fact]
    public void The_app_key_is_never_written_to_the_call_log()
    {
        using var f = new PlatformFixture();
        AdMediation.Init("7a3ce0b94");
        Assert.DoesNotContain("7a3ce0b94", File.ReadAllText(Services.ServiceLog.FilePath));
    }
}
