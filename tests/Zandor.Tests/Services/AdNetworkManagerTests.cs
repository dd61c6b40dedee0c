/*
 * Tests the ad manager against the ad mediation service: starting it, showing interstitials,
 * rewarded videos and banners, and retrying failed loads. Started applies a test's ad settings,
 * creates the host and initializes the manager; the test then lets time run and reads the order of
 * callbacks, the service's request counters and the manager's debug text. Initialize already
 * requests the first interstitial, so that counter begins at 1, and a successful load arrives
 * within the first second.
 */
using Platform.Ads;
using Platform.Services;
using Platform.Settings;

namespace Zandor.Tests.Services;

public class AdNetworkManagerTests
{
    /// <summary>
    /// The settings are fixed before the manager starts, because starting it sends the first load
    /// request. The caller owns the host and must dispose it.
    /// </summary>
    private static ServicesHost Started(Action<PlatformSettings.AdSettings>? change = null, bool debugMode = true)
    {
        var host = new ServicesHost(ServicesHost.Settings(s =>
        {
            // Without a countdown a test can close an ad as soon as it is open. It is set before
            // the test's own change, which can therefore override it.
            s.ads.closeCountdownSeconds = 0;
            change?.Invoke(s.ads);
        }), debugMode: debugMode);
        AdNetworkManager.Instance.Initialize();
        return host;
    }

    /// <summary>
    /// Reads Instance on each use, so it gives the current host's manager and not one left from an
    /// earlier test.
    /// </summary>
    private static AdNetworkManager Ads => AdNetworkManager.Instance;

    [Theory]
    [InlineData(true, "c28ab06d")]
    [InlineData(false, "7a3ce0b94")]
    public void The_debug_switch_picks_the_application_key_and_the_key_is_written_nowhere(bool debugMode, string key)
    {
        using var host = Started(debugMode: debugMode);
        // Ties the row's key to the manager's constant; the next line then checks that this key is
        // the one the service received.
        Assert.Equal(key, debugMode ? AdNetworkManager.TestAppKey : AdNetworkManager.AppKey);
        Assert.Equal(key, AdMediation.AppKey);
        Assert.True(AdMediation.ClientSideCallbacks && AdMediation.TracksNetworkState);
        // Lets the first load events be logged, so the searches for the key have text to go
        // through.
        host.RunSeconds(1);
        Assert.DoesNotContain(key, Ads.DebutText);
        Assert.DoesNotContain(key, File.ReadAllText(ServiceLog.FilePath));
        Assert.DoesNotContain(host.Console, l => l.Contains(key));
    }

    [Fact]
    public void A_second_start_is_refused_instead_of_doubling_every_callback()
    {
        using var host = Started();
        // Handlers registered twice would run every callback twice. The count of 1 below shows
        // that the refused call did not send a load request either.
        Assert.Throws<InvalidOperationException>(Ads.Initialize);
        Assert.Equal(1, AdMediation.InterstitialLoadRequests);
    }

    [Fact]
    public void Showing_before_an_interstitial_is_ready_fails_inside_the_call_without_asking_for_a_load()
    {
        // With no ads to fill the request, an interstitial never becomes ready.
        using var host = Started(a => a.interstitialFill = false);
        var calls = new List<string>();
        Ads.ShowInterstitial(() => calls.Add("closed"), () => calls.Add("error"));
        Assert.Equal(["error"], calls);
        Assert.False(Ads.IsInterstitialShowing);
        // The one request is the one sent by Initialize; the failed show adds none.
        Assert.Equal(1, AdMediation.InterstitialLoadRequests);
        host.RunSeconds(1);
        Assert.Equal(["error"], calls); // the forgotten callbacks stay forgotten
    }

    [Fact]
    public void A_closed_interstitial_asks_for_the_next_one_before_the_caller_hears_of_it()
    {
        using var host = Started();
        host.RunSeconds(1);
        Assert.True(Ads.IsInterstitialValid);
        // The counter is read inside the closed callback, where 2 means that the next load was
        // already requested and 1 would mean that the caller heard first. The -1 would remain if
        // the callback never ran.
        var requestsWhenClosed = -1;
        var errors = 0;
        Ads.ShowInterstitial(() => requestsWhenClosed = AdMediation.InterstitialLoadRequests, () => errors++);
        Assert.True(Ads.IsInterstitialShowing);
        host.RunSeconds(0.1f);
        // The text holds only the events of this show: the lines from loading are gone, because
        // showing an ad starts the debug text afresh.
        Assert.Equal("InterstitialAdOpenedEvent\nInterstitialAdShowSucceededEvent\n", Ads.DebutText);

        Assert.True(AdMediation.CloseFullScreenAd());
        Assert.Equal(2, requestsWhenClosed);
        Assert.False(Ads.IsInterstitialShowing);
        Assert.Equal(0, errors);
        Assert.EndsWith("InterstitialAdClosedEvent\n", Ads.DebutText);
        // The load requested on closing arrives within this second, so another interstitial is
        // ready without any call from the game.
        host.RunSeconds(1);
        Assert.True(Ads.IsInterstitialValid);
    }

    [Fact]
    public void A_failed_show_runs_only_the_error_callback_and_loads_again_two_seconds_later()
    {
        using var host = Started(a => a.interstitialShowFails = true);
        host.RunSeconds(1);
        var calls = new List<string>();
        Ads.ShowInterstitial(() => calls.Add("closed"), () => calls.Add("error"));
        host.RunSeconds(0.1f);
        Assert.Equal(["error"], calls);
        Assert.False(Ads.IsInterstitialShowing);
        Assert.Equal($"InterstitialAdShowFailedEvent code = 520 des = {AdError.ShowFailed.Description}\n", Ads.DebutText);
        // Checks both sides of the two-second delay: 1.9 s after the show there is still one
        // request, and at 2.1 s there are two.
        host.RunSeconds(1.8f);
        Assert.Equal(1, AdMediation.InterstitialLoadRequests);
        host.RunSeconds(0.2f);
        Assert.Equal(2, AdMediation.InterstitialLoadRequests);
    }

    [Fact]
    public void Three_load_failures_in_a_row_make_four_requests_two_seconds_apart()
    {
        using var host = Started(a => a.interstitialLoadFailures = 3);
        var requests = new List<int>();
        for (var i = 0; i < 9; i++)
        {
            // Each entry is read at a full second, so the retry at 2.5 s first shows in the third
            // entry and the one at 7.5 s in the eighth.
            host.RunSeconds(1);
            requests.Add(AdMediation.InterstitialLoadRequests);
        }
        // loads take 0.5 s: failures at 0.5, 3.0 and 5.5 s, retries at 2.5, 5.0 and 7.5 s
        Assert.Equal([1, 1, 2, 2, 3, 3, 3, 4, 4], requests);
        Assert.True(Ads.IsInterstitialValid);
    }

    [Fact]
    public void A_reward_reported_after_the_close_is_still_delivered_once()
    {
        // The service reports the reward only after the close, so the manager must not drop the
        // reward callback when the video closes.
        using var host = Started(a => a.rewardAfterClose = true);
        host.RunSeconds(1);
        var calls = new List<string>();
        Ads.ShowRewardVideo(() => calls.Add("reward"), () => calls.Add("error"), () => calls.Add("closed"));
        Assert.True(Ads.IsRewardShowing);
        host.RunSeconds(0.1f);
        Assert.True(AdMediation.CloseFullScreenAd());
        // The showing flag falls with the close, even though the reward is still to come.
        Assert.False(Ads.IsRewardShowing);
        host.RunSeconds(0.5f);
        Assert.Equal(["closed", "reward"], calls);
        Assert.Equal(
            "RewardedVideoAdOpenedEvent\nRewardedVideoAdStartedEvent\nRewardedVideoAdEndedEvent\nRewardedVideoAdClosedEvent\n" +
            "RewardedVideoAdRewardedEvent amount = 10 name = Coins\n", Ads.DebutText);
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_show_runs_the_error_callback_and_never_the_closed_one()
    {
        using var host = Started(a => a.rewardedShowFails = true);
        host.RunSeconds(1);
        var calls = new List<string>();
        Ads.ShowRewardVideo(() => calls.Add("reward"), () => calls.Add("error"), () => calls.Add("closed"));
        // The flag is already up, because the service reports the failure only once time runs.
        Assert.True(Ads.IsRewardShowing);
        host.RunSeconds(0.1f);
        // Calls the handler directly, as the service would; the failure has already discarded the
        // closed callback.
        Ads.RewardedVideoAdClosedEvent(); // a stray close after the failure reaches nobody
        Assert.Equal(["error"], calls);
        Assert.False(Ads.IsRewardShowing);
    }

    [Fact]
    public void Without_a_rewarded_video_the_error_callback_runs_inside_the_call()
    {
        using var host = Started(a => a.rewardedFill = false);
        var calls = new List<string>();
        Ads.ShowRewardVideo(() => calls.Add("reward"), () => calls.Add("error"), () => calls.Add("closed"));
        Assert.Equal(["error"], calls);
        Assert.False(Ads.IsRewardShowing);
        // Nothing was handed to the service, so the error came from the manager's own check.
        Assert.Null(AdMediation.ShowingAd);
    }

    [Fact]
    public void A_callback_that_starts_the_next_video_keeps_that_videos_callbacks_and_flag()
    {
        using var host = Started();
        host.RunSeconds(1);
        var calls = new List<string>();
        // The next video starts while the first one's close is still being handled. The manager
        // must therefore let go of the old callbacks and flag before it runs this one, or it would
        // wipe those of the second video. The null callbacks show that a caller may leave out the
        // ones it does not need.
        Ads.ShowRewardVideo(null, null, () =>
        {
            calls.Add("first closed");
            Ads.ShowRewardVideo(() => calls.Add("second reward"), null, () => calls.Add("second closed"));
        });
        host.RunSeconds(0.1f);
        AdMediation.CloseFullScreenAd();
        // The first video is closed by now, so the raised flag belongs to the second.
        Assert.True(Ads.IsRewardShowing);
        host.RunSeconds(0.1f);
        AdMediation.CloseFullScreenAd();
        Assert.Equal(["first closed", "second reward", "second closed"], calls);
        Assert.False(Ads.IsRewardShowing);
    }

    [Fact]
    public void The_banner_shows_only_once_loaded_and_every_later_load_shows_it_again()
    {
        // The first banner load fails and the manager retries by itself: nothing has loaded after
        // 1 s, and by 3 s the second request has succeeded.
        using var host = Started(a => a.bannerLoadFailures = 1);
        var loaded = 0;
        Ads.LoadBanner(() =>
        {
            loaded++;
            Ads.ShowBanner();
        });
        // Neither call has an effect or throws while no banner is loaded.
        Ads.ShowBanner();
        Ads.HideBanner();
        Assert.False(AdMediation.IsBannerVisible);
        host.RunSeconds(1);
        Assert.Equal((0, false), (loaded, AdMediation.IsBannerVisible));
        Assert.Contains("BannerAdLoadFailedEvent code = 509 des = No ads to show\n", Ads.DebutText);

        host.RunSeconds(2);
        Assert.Equal((1, true, 2), (loaded, AdMediation.IsBannerVisible, AdMediation.BannerLoadRequests));

        Ads.HideBanner();
        Assert.False(AdMediation.IsBannerVisible);
        // Goes straight to the service, past the manager. The callback given to LoadBanner is
        // still kept, so it runs a second time and brings back the banner hidden above.
        AdMediation.LoadBanner(); // the network refreshes the banner
        host.RunSeconds(1);
        Assert.Equal((2, true), (loaded, AdMediation.IsBannerVisible));

        // A deleted banner cannot be shown again without a new load.
        Ads.DeleteBanner();
        Ads.ShowBanner();
        Assert.False(AdMediation.IsBannerVisible);
    }

    [Fact]
    public void Service_events_are_written_to_the_debug_text_with_their_values()
    {
        using var host = Started();
        host.RunSeconds(1);
        Assert.Equal("RewardedVideoAvailabilityChangedEvent value = True\nInterstitialAdReadyEvent\n", Ads.DebutText);
        // Empties the text, so the comparison below covers only the events that follow.
        Ads.InitDebugLog();
        AdMediation.ClickBanner(); // not displayed: nothing happens
        // Calls the handlers directly to check the wording of each line. Of the placement only the
        // name is written, not the 3.
        Ads.RewardedVideoAdClickedEvent(new AdPlacement("Gems", 3));
        Ads.InterstitialAdClickedEvent();
        Ads.BannerAdClickedEvent();
        Ads.BannerAdScreenPresentedEvent();
        Ads.BannerAdScreenDismissedEvent();
        Ads.BannerAdLeftApplicationEvent();
        Ads.RewardedVideoAvailabilityChangedEvent(false);
        Assert.Equal(
            "RewardedVideoAdClickedEvent name = Gems\nInterstitialAdClickedEvent\nBannerAdClickedEvent\nBannerAdScreenPresentedEvent\n" +
            "BannerAdScreenDismissedEvent\nBannerAdLeftApplicationEvent\nRewardedVideoAvailabilityChangedEvent value = False\n", Ads.DebutText);
        // The pause has to be passed on to the service, which keeps its own paused state.
        Ads.OnAppPause(true);
        Assert.True(AdMediation.IsPaused);
    }
}
