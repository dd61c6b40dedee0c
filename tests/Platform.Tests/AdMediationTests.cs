/*
 * Tests the ad calls of AdMediation: loading, showing and closing interstitials, rewarded videos
 * and the banner, plus the failures that settings can force. The tests of running ads build a
 * PlatformFixture, usually with settings changed through With, then add handlers to AdMediation's
 * static events and make calls. Loads, openings and failures arrive while frames run, so each call
 * is followed by RunSeconds before its outcome is checked. The last test needs no fixture, because
 * AdMode only changes a settings object.
 */
using Platform.Ads;
using Platform.Settings;

namespace Platform.Tests;

public class AdMediationTests
{
    /// <summary>
    /// Changes a fresh settings object before the fixture gets it, because the fixture's
    /// constructor is what puts settings in force. Fields the callback leaves alone keep their
    /// defaults.
    /// </summary>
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
        // RunSeconds(0.25f) runs ceil(15) + 1 = 16 frames, about 0.27 s and short of the 0.5 s
        // load. The next 31 frames bring the total to 47, about 0.78 s and past it.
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
        // No frame runs after the successful close, so "closed" must have been raised inside
        // CloseFullScreenAd itself.
        Assert.Equal(["ready", "opened", "closed"], events);
    }

    /// <summary>
    /// The rows are no fill, one failing load, and a good load whose show fails.
    /// </summary>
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
        // In the first two rows nothing is ready and the show is skipped, so the load failure is
        // the only event. Assert.Single also fails the test if a second event arrives.
        if (AdMediation.IsInterstitialReady()) AdMediation.ShowInterstitial();
        f.RunSeconds(0.1f);
        Assert.Equal(expected, Assert.Single(events));
        Assert.Null(AdMediation.ShowingAd);
    }

    [Fact]
    public void A_rewarded_video_rewards_then_closes_and_auto_close_ends_it()
    {
        // The countdown ends at 1 s and the automatic close comes at 1.5 s, so the 2 s run below
        // covers both without a call to CloseFullScreenAd.
        using var f = new PlatformFixture(With(a => { a.closeCountdownSeconds = 1f; a.autoCloseSeconds = 1.5f; }));
        var events = new List<string>();
        AdMediation.RewardedVideoAdRewarded += p => events.Add($"reward {p.RewardAmount}");
        AdMediation.RewardedVideoAdClosed += () => events.Add("closed");
        // No load call is made for the rewarded video: it is available after Init and a second of
        // frames.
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
        // Displaying before a load leaves the banner hidden, so the call is repeated after the
        // load that succeeds.
        AdMediation.DisplayBanner();
        Assert.False(AdMediation.IsBannerVisible);
        AdMediation.LoadBanner();
        f.RunSeconds(1);
        Assert.Equal(1, failures);
        AdMediation.LoadBanner();
        f.RunSeconds(1);
        AdMediation.DisplayBanner();
        Assert.True(AdMediation.IsBannerVisible);
        // Two requests match the two LoadBanner calls. A retry made by AdMediation itself would
        // raise the count.
        Assert.Equal(2, AdMediation.BannerLoadRequests);
    }

    [Fact]
    public void The_app_key_is_never_written_to_the_call_log()
    {
        using var f = new PlatformFixture();
        AdMediation.Init("7a3ce0b94");
        // ReadAllText throws if the file is missing, so this also requires that Init has written a
        // log.
        Assert.DoesNotContain("7a3ce0b94", File.ReadAllText(Services.ServiceLog.FilePath));
    }

    [Theory]
    [InlineData(false, "ended,reward,closed")]
    [InlineData(true, "ended,closed,reward")]
    public void The_reward_comes_before_or_after_the_close_as_set(bool rewardAfterClose, string expected)
    {
        // A zero countdown lets the close succeed after a few frames.
        using var f = new PlatformFixture(With(a => { a.closeCountdownSeconds = 0; a.rewardAfterClose = rewardAfterClose; }));
        var events = new List<string>();
        AdMediation.RewardedVideoAdEnded += () => events.Add("ended");
        AdMediation.RewardedVideoAdRewarded += _ => events.Add("reward");
        AdMediation.RewardedVideoAdClosed += () => events.Add("closed");
        AdMediation.ShowRewardedVideo();
        f.RunSeconds(0.1f);
        Assert.True(AdMediation.CloseFullScreenAd());
        // A reward set to follow the close needs these frames to arrive. In the other row it has
        // already come before the close.
        f.RunSeconds(0.1f);
        Assert.Equal(expected, string.Join(",", events));
    }

    [Fact]
    public void A_rewarded_video_set_to_fail_reports_a_show_failure_and_never_opens()
    {
        using var f = new PlatformFixture(With(a => a.rewardedShowFails = true));
        AdError? failure = null;
        AdMediation.RewardedVideoAdShowFailed += e => failure = e;
        // Availability depends on fill, not on the show setting, so the video still counts as
        // available here.
        Assert.True(AdMediation.IsRewardedVideoAvailable());
        AdMediation.ShowRewardedVideo();
        Assert.Null(failure); // reported later, never inside the call
        f.RunSeconds(0.1f);
        Assert.Equal(AdError.ShowFailed, failure);
        Assert.Null(AdMediation.ShowingAd);
    }

    [Theory]
    [InlineData(AdMode.Fill, true, false)]
    [InlineData(AdMode.NoFill, false, false)]
    [InlineData(AdMode.ShowFail, true, true)]
    public void An_ad_mode_sets_fill_and_show_failures_of_both_full_screen_kinds(AdMode mode, bool fill, bool showFails)
    {
        // Two fields start at the opposite of the expected result, so Apply must write them. For
        // NoFill, interstitialFill starts true and has to end false.
        var ads = new PlatformSettings.AdSettings { interstitialFill = !fill, rewardedShowFails = !showFails };
        ads.Apply(mode);
        Assert.Equal((fill, fill, showFails, showFails), (ads.interstitialFill, ads.rewardedFill, ads.interstitialShowFails, ads.rewardedShowFails));
    }
}
